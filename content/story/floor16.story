# The fairy's blessing in the chapel.
public bool F16_Blessed = false

== Floor16_Fairy ==
if F16_Blessed
    仙子：王座就在上面了，公主一定在等你。
    stop
F16_Blessed = true
仙子：前面的路只会更难。让我为你祈福吧。
AddPlayerAttribute("HP", 500)
AddPlayerAttribute("ATK", 5)
AddPlayerAttribute("DEF", 5)
仙子：圣水就在祭坛上，留到最危险的时候再喝，它能让你的生命翻倍。
