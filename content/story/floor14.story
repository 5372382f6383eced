# The appraiser: a medal from 星阙五层 becomes a profession, and the profession grows with the hero.
public bool F14_AppraiserMet = false

== Floor14_Appraiser ==
if not F14_AppraiserMet
    F14_AppraiserMet = true
    鉴定师：我是这座塔里唯一的鉴定师。
    鉴定师：星阙五层藏着三枚古老的章：黑珍珠、红宝石和钻石。
    鉴定师：带一枚回来，我就能唤醒它的力量，让你成为霸者、勇者或贤者。
    NotepadManager.Add(8)
if GetProof() == 0
    鉴定师：你身上还没有章。去星阙五层看看吧，入口在十七层的密室里。
    stop
if GetProof() == -1
    鉴定师：哦？你带来了一枚章。它会决定你成为哪一种人。
    ShowConfirmBox("鉴定之后，职业就不能再改了。确定要鉴定吗？", "Floor14_Appraise")
    stop
if GetPlayerAttribute("PROOF_LEVEL") >= 3
    鉴定师：你的章已经完全觉醒了，我再也帮不上什么了。
    stop
if GetPlayerAttribute("PROOF_LEVEL") == 2
    if GetPlayerAttribute("LEVEL") < 60
        鉴定师：等你到了六十级，章里最后的力量才会醒来。
        stop
    鉴定师：最后的觉醒需要一千五百点经验。
    menu
        * 觉醒（1500经验）
            if SubExp(1500)
                SetProofLevel(3)
                鉴定师：这就是章的全部力量！
            else
                ShowPopTips("经验不足")
        * 以后再说
    stop
if GetPlayerAttribute("LEVEL") < 30
    鉴定师：你的章还在沉睡。等你到了三十级再来找我。
    stop
鉴定师：你已经足够强了，章的第二重力量可以唤醒了，要五百点经验。
menu
    * 唤醒（500经验）
        if SubExp(500)
            SetProofLevel(2)
            鉴定师：很好，你又变强了。
        else
            ShowPopTips("经验不足")
    * 以后再说

== Floor14_Appraise ==
if GetProof() != -1
    stop
if GetItem(10052) > 0
    ChangeProof(SAGE)
    鉴定师：黑珍珠之章……是贤者之证！每打完一仗，你的伤口都会愈合一些。
    ShowProofIntro(3, 3)
else if GetItem(10058) > 0
    ChangeProof(TYRANT)
    鉴定师：红宝石之章……是霸者之证！敌人的攻击会反伤它们自己。
    ShowProofIntro(4, 4)
else if GetItem(10059) > 0
    ChangeProof(BRAVE)
    鉴定师：钻石之章……是勇者之证！到了第二重，你一回合能出两刀。
    ShowProofIntro(5, 5)
else
    鉴定师：咦，你的章呢？
