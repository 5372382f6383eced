# The entrance hall: the first words a new hero hears, and the way down once the throne has fallen.
public bool F0_FairyGift = false
public bool F0_OldManSpoke = false

== Floor0_OldMan ==
if F20_BossDead
    老人：你回来了……王座上没有公主，对吧？
    老人：我在这里守了几十年，脚下这道暗门从没打开过。现在它开了。
    老人：地下比塔上更深、更冷。下去之前，把能买的都买齐。
    # He steps off the trapdoor. A tween tells the grid nothing, so he is shown again once there: that rebuilds it.
    TweenTo("NPC/Floor0_OldMan", (3, 5), 0.4)
    wait 0.4
    SetActive("NPC/Floor0_OldMan", true)
    stop
老人：年轻人，你也是来救公主的吗？
老人：塔里的怪物不会主动找你麻烦，但每一场战斗都会让你流血。
老人：看清楚它们的攻击和防御再动手，打不过的就先绕开。
老人：黄色的门要黄钥匙，蓝色的门要蓝钥匙，钥匙可要省着用。
if not F0_OldManSpoke
    F0_OldManSpoke = true
    NotepadManager.Add(1)

== Floor0_Fairy ==
仙子：我是守护这座塔的仙子。
if not F0_FairyGift
    F0_FairyGift = true
    仙子：公主被魔物带进了塔里，一路向上，到二十层去找她吧。
    仙子：这两把钥匙送给你，一把开黄门，一把开蓝门。
    AddItem(10001, 1)
    AddItem(10002, 1)
    ShowPopTips("获得 黄钥匙 ×1，蓝钥匙 ×1")
    NotepadManager.Add(2)
menu
    * 这座塔有多高？
        仙子：没有人真正走到过塔顶……也许你会是第一个。
    * 我该注意些什么？
        仙子：宝石能让你变强，药水能救你的命。
        仙子：走之前记得存档，塔里可没有后悔药。
    * 告辞
仙子：愿星光指引你的脚步。
