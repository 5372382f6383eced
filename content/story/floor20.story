# The throne room: the obsidian general before, during and after his fight.
public bool F20_BossMet = false
public bool F20_BossDead = false

== Floor20_Boss_BEFORE ==
if not F20_BossMet
    F20_BossMet = true
    PlayBgMusic("Audio/Music/boss", true)
    黑曜魔将：区区人类，竟然爬到了这里。
    黑曜魔将：你要找的公主？哈，她早就不在塔上了。
    黑曜魔将：想知道她在哪儿，就先打倒我！
else
    黑曜魔将：还敢回来？
Battle("Floor20_Boss")

== Floor20_Boss_AFTER_DIE ==
F20_BossDead = true
ShowBoom((5, 7))
ShowBoom((6, 8))
> 黑色的铠甲碎成了一地晶石。
黑曜魔将：……你赢了……可公主……已经被带到了地下最深处……
黑曜魔将：魔王大人……在那里……等着……你……
PlayBgMusic("Audio/Music/tower", true)
NotepadManager.Add(10)
SetActiveInOtherFloor(0, "Stairs/StairsDown", true)
> 一道光包住了你，耳边响起了仙子的声音：“回到塔底大厅去吧，通往地下的门已经打开了。”
FlyTo(0, 3, 4)

== Floor20_Boss_WIN ==
if GetItem(10022) > 0
    SubItem(10022, 1)
    AddPlayerAttribute("HP", 2000)
    ShowPopTips("复活之羽化作一道光，你又站了起来！")
else
    GameManager.GameOver("")

== Floor20_Throne ==
> 王座上空无一人，扶手上缠着一根金色的长发。
