# A wandering merchant with a single big potion for sale.
public bool F9_PotionSold = false

== Floor9_Merchant ==
if F9_PotionSold
    行商：货卖完啦，我也该走了。后会有期！
    Remove("NPC/Floor9_Merchant")
    stop
行商：哟，能走到第九层，算你有本事。
行商：我这儿只剩一瓶大补药，喝了能涨一千点生命，只要八十金币。
menu
    * 买下（80金币）
        if SubGold(80)
            AddPlayerAttribute("HP", 1000)
            F9_PotionSold = true
            行商：爽快！
        else
            ShowPopTips("金币不足")
    * 太贵了
        行商：嫌贵？楼上的怪物可不讲价。
