# 星阙10层: the great mage's retreat at the top of everything.
public bool U10_StudyOpen = false
public bool U10_Blessed = false

== Floor110_Anteroom ==
> 书房里传来一个苍老的声音：“进来吧，年轻人。我等你很久了。”
OpenDoor("Floor110_Study", false)
U10_StudyOpen = true
Remove("GridTrigger/Floor110_Anteroom")

== Floor110_GreatMage ==
if U10_Blessed
    jump Floor110_GreatMage_Again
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
大法师：去吧，打倒魔王，带公主回家。

# One blessing is all he has left to give: the strength the hero wins at the end is what he built on the way.
== Floor110_GreatMage_Again ==
if U8_LordDead
    大法师：魔王终于倒下了。公主还在八层的牢房里等你，快去吧。
else
    大法师：我能给的，都已经给你了。魔王就在八层，公主在等你。
