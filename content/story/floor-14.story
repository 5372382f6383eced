# The travelling merchant who sells anywhere doors.

== Floor-14_DoorMerchant ==
任意门商人：哟，稀客稀客！这么深的地方也能遇到客人。
NotepadManager.Add(17)
label 问价
menu
    * 买一扇任意门（300金币） -> 买门
    * 任意门有什么用？
        任意门商人：站在刻着花纹的门旁边用它，那扇门就会消失。
        任意门商人：这一层就有好几扇这样的门，门后面可都是好东西。
        goto 问价
    * 不用了
        任意门商人：想好了再来，我一直在这儿。
stop

label 买门
if SubGold(300)
    AddItem(10064, 1)
    StoryIntegerAdd("RandomDoor_Times", 1)
    任意门商人：好嘞，拿好！
else
    任意门商人：金币不够哦，少年。
goto 问价
