# 星阙8层: the demon lord, and the true princess behind him.
public bool U8_LordMet = false
public bool U8_LordDead = false

== Floor108_DemonLord_BEFORE ==
if not U8_LordMet
    U8_LordMet = true
    魔王：……竟然识破了我的替身，还找到了这里。
    魔王：公主就在我身后的牢房里。想带她走？
    魔王：那就用你的命来换吧！
else
    魔王：又来送死了吗？
menu
    * 决战！
        Battle("Floor108_DemonLord")
    * 还没准备好
        魔王：哼，胆小鬼。我就在这里等你。

== Floor108_DemonLord_AFTER_DIE ==
U8_LordDead = true
ShowBoom((4, 6))
ShowBoom((5, 7))
> 魔王发出一声长长的咆哮，身体化作黑烟，被星空吸了进去。
> 牢门上的咒语一道道熄灭了。
OpenDoor("Floor108_Cell", false)
PlayBgMusic("Audio/Music/ending", true)

== Floor108_Princess ==
公主：你……你就是来救我的勇者吗？
公主：我一直相信会有人来的。谢谢你，勇者大人。
公主：我们一起回家吧。
GameManager.GameWin()
