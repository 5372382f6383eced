# The thief locked in behind the red door: he sells keys, and wants his pickaxe back.
public bool F2_ThiefMet = false
public bool F2_PickaxeReturned = false

== Floor2_Thief ==
if not F2_ThiefMet
    F2_ThiefMet = true
    小偷：嘘——别喊！我叫阿飞，是个……呃，开锁的。
    小偷：我进塔想捞点宝贝，结果被关在这间屋子里了。
    小偷：我的锄头丢在楼上了，要是有它，什么墙我都挖得开。
    小偷：钥匙我倒是有一大把。你要的话，便宜卖给你。
    NotepadManager.Add(3)
if GetItem(10015) > 0 and not F2_PickaxeReturned
    小偷：这……这不是我的锄头吗！你在哪儿捡到的？
    SubItem(10015, 1)
    F2_PickaxeReturned = true
    小偷：我欠你一个大人情。这点金币你拿着。
    AddGold(100)
    小偷：十八层有间塌了的宝库，入口被石头堵死了。我这就从地道摸过去，把石头挖开。
    SetActiveInOtherFloor(18, "Doors/Floor18_Rubble", false)
    ShowPopTips("十八层宝库的入口被挖开了")
menu
    * 我要买钥匙
        OpenShop(6)
    * 你的锄头长什么样？
        if F2_PickaxeReturned
            小偷：已经还给我啦，十八层的宝库就等你去了。
        else
            小偷：木柄，铁头，上面刻着一个“偷”字。八成是被楼上的蝙蝠叼走了。
    * 告辞
