# The first floor under the entrance hall.

== Floor-1_Arrival ==
> 石阶一直向下延伸，空气又湿又冷。
> 远处传来滴水声，还有低沉的喘息。
勇者：公主……就在这下面吗？
Remove("GridTrigger/Floor-1_Arrival")
