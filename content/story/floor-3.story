# A wounded soldier of the kingdom rests by the lava pool.
public bool B3_SoldierMet = false

== Floor-3_Soldier ==
if not B3_SoldierMet
    B3_SoldierMet = true
    伤兵：咳……你也是来找公主的？
    伤兵：我们一队人追着一个穿黑袍的家伙下到这里，他扛着公主，一直往下走。
    伤兵：熔岩吞掉了我的同伴……我的腿也动不了了。
    伤兵：下一层的熔岩迷宫中间有一枚冰之徽章，拿到它，熔岩就伤不了你。
    伤兵：这瓶药我用不上了，你拿着吧。
    AddItem(10038, 1)
    ShowPopTips("获得解毒药水")
    NotepadManager.Add(11)
else
    伤兵：别管我，快去追那个黑袍人！
