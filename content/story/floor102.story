# 星阙2层: the fairy explains the medals and the slime proof.
public bool U2_FairyMet = false

== Floor102_Fairy ==
if not U2_FairyMet
    U2_FairyMet = true
    > 十七层密室的楼梯，竟然通向了一片星空。
    仙子：勇者，你竟然找到了这里！
    仙子：这里是星阙，塔的主人留在星空里的房间。
    NotepadManager.Add(16)
label 问
menu
    * 星阙里有什么？
        仙子：再往上三层，有三枚章：黑珍珠、红宝石和钻石。
        仙子：你只能拿走其中一枚。把它带回十四层的鉴定师那里，他会告诉你它的力量。
        goto 问
    * 神剑之证是什么？
        仙子：那是一枚小小的徽章，能把你面前的怪物变成一只史莱姆。
        仙子：遇到看不透的东西，也不妨拿它试一试。
        goto 问
    * 公主在哪里？
        仙子：我感觉不到她的气息……地底太深了，星阙又太高。
        仙子：不过，眼见的未必是真的。记住这句话。
        goto 问
    * 告辞
        仙子：愿星光照亮你的路。
