# 星阙10层: the great mage's retreat at the top of everything.
public bool U10_StudyOpen = false
public bool U10_Blessed = false
public int U10_Melted = 0
public int U10_Tempered = 0
public int U10_RedKeysSold = 0
int U10_ArmsATK = 0
int U10_ArmsDEF = 0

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
# Once the demon lord has fallen nothing is left to fear: the mage also hammers the blade back into
# armour, and takes the swords and shields home to 星阙, their strength with them.
if U8_LordDead
    jump Floor110_GreatMage_Peace
menu
    * 把铠甲熔进剑里（防御 -100，攻击 +50）
        call Floor110_GreatMage_Melt
    * 没什么了
        大法师：去吧。魔王就在八层，公主在等你。

== Floor110_GreatMage_Melt ==
U10_Melted += 1
AddPlayerAttribute("DEF", -100)
AddPlayerAttribute("ATK", 50)
大法师：铠甲越轻，剑越快。只是别忘了，魔王的爪子也一样快。

== Floor110_GreatMage_Peace ==
menu
    * 把铠甲熔进剑里（防御 -100，攻击 +50）
        call Floor110_GreatMage_Melt
    * 没什么了
        大法师：公主还在八层的牢房里等你，快去吧。
    * 把剑锋锻回铠甲（攻击 -50，防御 +100）
        if U10_Tempered >= 20
            大法师：剑已经钝得切不开面包了，再锻就只剩一块铁板。
            stop
        U10_Tempered += 1
        AddPlayerAttribute("ATK", -50)
        AddPlayerAttribute("DEF", 100)
        大法师：剑钝一分，甲厚一寸。往后的日子，用得着它的地方不多了。
    * 把剑和盾都留给大法师
        call Floor110_GreatMage_Arms
    * 用金币换红钥匙（150金币一把）
        call Floor110_GreatMage_RedKeys

# The keys left over from the sealing, a dozen at most: with the demon lord gone they open nothing that
# matters, so they are only a keepsake for a hero who likes red ones.
== Floor110_GreatMage_RedKeys ==
if U10_RedKeysSold >= 12
    大法师：当年剩下的红钥匙，已经全都给你了。
    stop
if SubGold(150)
    U10_RedKeysSold += 1
    AddItem(10003, 1)
    大法师：这是当年封印魔王时剩下的红钥匙。拿去吧，星阙再也用不着它们了。
else
    大法师：年轻人，一把红钥匙要150金币，你的钱袋还不够。

# The swords and shields gave their strength when they were picked up; giving them back takes it away.
== Floor110_GreatMage_Arms ==
U10_ArmsATK = 10 * GetItem(10042) + 20 * GetItem(10043) + 40 * GetItem(10044) + 80 * GetItem(10045) + 150 * GetItem(10046)
U10_ArmsDEF = 10 * GetItem(10047) + 20 * GetItem(10048) + 4 * GetItem(10049) + 40 * GetItem(10050) + 80 * GetItem(10051)
if U10_ArmsATK == 0 and U10_ArmsDEF == 0
    大法师：你身上已经没有剑和盾了。空着手也能打倒魔王，了不起。
    stop
大法师：魔王已经倒下了，这些剑和盾也该歇一歇了。我把它们留在星阙，等下一个需要它们的人。
大法师：只是它们给过你的力量，也要一并还回来。
SubItem(10042, GetItem(10042))
SubItem(10043, GetItem(10043))
SubItem(10044, GetItem(10044))
SubItem(10045, GetItem(10045))
SubItem(10046, GetItem(10046))
SubItem(10047, GetItem(10047))
SubItem(10048, GetItem(10048))
SubItem(10049, GetItem(10049))
SubItem(10050, GetItem(10050))
SubItem(10051, GetItem(10051))
if U10_ArmsATK > 0
    AddPlayerAttribute("ATK", 0 - U10_ArmsATK)
if U10_ArmsDEF > 0
    AddPlayerAttribute("DEF", 0 - U10_ArmsDEF)
大法师：真正的勇者，空着手也能把公主带回家。
