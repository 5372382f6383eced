# The deepest hall: the impostor, her unmasking, and what she tells.
public bool B25_Met = false
public bool B25_SlimeSpoke = false
public bool B25_Unmasked = false

== Floor-25_Princess ==
if not B25_Met
    B25_Met = true
    公主：勇者大人！你终于来了！
    公主：魔王把我关在这里好久了……快带我离开这个可怕的地方吧！
else
    公主：你还在等什么？快带我走呀！
menu
    * 公主，我们走吧 -> 离开
    * （她的眼睛……好像是红色的？）
        公主：你在看什么呀？快走吧，魔王随时会回来的！
        > 她的裙摆下面，似乎有什么东西动了一下。
stop

label 离开
公主：嘻嘻……谢谢你，傻瓜勇者。
> 公主的笑声越来越尖，越来越冷……
GameManager.GameOver("FalsePrincess")

== Floor-25_Slime_BEFORE ==
B25_Unmasked = true
if not B25_SlimeSpoke
    B25_SlimeSpoke = true
    假公主：可恶……你怎么看穿我的？！
    假公主：既然被你发现了，就让你永远留在这里！
Battle("Floor-25_Slime")

== Floor-25_Slime_AFTER_DIE ==
> 史莱姆化成了一滩黏液，黏液里传出微弱的声音。
假公主：饶……饶命……我只是魔王大人的替身……
假公主：真正的公主……被关在星阙八层……魔王大人就在那里……
SetActiveInOtherFloor(107, "Stairs/StairsUp", true)
NotepadManager.Add(19)
> 星阙七层的金库里，通往八层的楼梯应该已经出现了。
