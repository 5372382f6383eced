# 星阙10层: the great mage's retreat at the top of everything.
public bool U10_StudyOpen = false
public bool U10_Blessed = false
public int U10_Melted = 0

== Floor110_Anteroom ==
> 书房里传来一个苍老的声音：“进来吧，年轻人。我等你很久了。”
OpenDoor("Floor110_Study", false)
U10_StudyOpen = true
Remove("GridTrigger/Floor110_Anteroom")

== Floor110_GreatMage ==
if U10_Blessed
    jump Floor110_GreatMage_Forge
U10_Blessed = true
大法师：很久以前，是我把魔王封印在了这片星空里。
大法师：封印一年比一年弱。他抓走公主，是想用王族的血解开最后的封印。
大法师：地底那个公主，是他放出去的诱饵——多少勇者就死在了那里。
大法师：你能走到这里，说明你看穿了它。
大法师：我已经老了，拿不动剑了。这面勇者之盾和这瓶圣水，是我留给下一个勇者的。
大法师：最后，让我为你祝福一次。你想要什么样的力量？
menu
    * 斩断一切的力量
        AddPlayerAttribute("ATK", 150)
    * 守护一切的力量
        AddPlayerAttribute("DEF", 150)
    * 永不倒下的生命
        AddPlayerAttribute("HP", 30000)
NotepadManager.Add(20)
大法师：要是你嫌铠甲太重，再来找我，我能把它熔进你的剑里。
大法师：去吧，打倒魔王，带公主回家。

# After the blessing the mage melts armour into the blade, a hundred defence for fifty attack at a time,
# for a hero who would rather strike first than stand fast; twenty times at most.
== Floor110_GreatMage_Forge ==
if U10_Melted >= 20
    大法师：再熔下去，你身上就只剩一件布衣了。去吧，魔王就在八层。
    stop
大法师：还想要什么吗？
menu
    * 把铠甲熔进剑里（防御 -100，攻击 +50）
        U10_Melted += 1
        AddPlayerAttribute("DEF", -100)
        AddPlayerAttribute("ATK", 50)
        大法师：铠甲越轻，剑越快。只是别忘了，魔王的爪子也一样快。
    * 没什么了
        大法师：去吧。魔王就在八层，公主在等你。
