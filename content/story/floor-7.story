# The god of experience's altar of the deep.

== Floor-7_Altar ==
> 祭坛上的火焰忽明忽暗，一个声音在你脑中响起。
经验值神：把你在战斗中得到的经验献给我，我会让你一次升上三级。
NotepadManager.Add(13)
OpenShop(4)
