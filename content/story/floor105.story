# 星阙5层: the medal room. Taking one medal makes the other two fade.

== Floor105_Pearl_GAIN ==
Remove("Items/Floor105_Ruby")
Remove("Items/Floor105_Diamond")
call Floor105_Chosen

== Floor105_Ruby_GAIN ==
Remove("Items/Floor105_Pearl")
Remove("Items/Floor105_Diamond")
call Floor105_Chosen

== Floor105_Diamond_GAIN ==
Remove("Items/Floor105_Pearl")
Remove("Items/Floor105_Ruby")
call Floor105_Chosen

== Floor105_Chosen ==
> 另外两枚章化作星光，消散在夜空里。
勇者：带着它回十四层的鉴定师那里去吧。
