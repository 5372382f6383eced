# 星阙1层: the secret room of floor 17 opens on the stars.

== Floor101_Arrival ==
> 密室的楼梯通向了一片星空。
> 脚下的石板漂浮在夜空里，四周的星星近得仿佛伸手就能摘到。
勇者：这就是……星阙？
Remove("GridTrigger/Floor101_Arrival")
