# The thief of floor 2 came down after treasure and found the gallery fallen in.
public bool B22_Dug = false

== Floor-22_Thief ==
if B22_Dug
    小偷：嘿嘿，这回我可发了！咱们两清啦。
    stop
if GetItem(10016) <= 0
    小偷：又是你？我顺着矿道一路挖下来，结果这里塌了。
    小偷：普通的锄头根本挖不动这些石头……要是有一把宝石锄头就好了。
    小偷：听说上面两层的老矿坑里，还留着一把。
    stop
小偷：那……那是宝石锄头！借我用用，石头后面的宝贝分你一大半！
SubItem(10016, 1)
> 小偷抡起宝石锄头，碎石一块块地飞了出去。
OpenDoor("Floor-22_Rubble", false)
B22_Dug = true
NotepadManager.Add(18)
小偷：通了！里面的东西都归你，锄头就当是给我的工钱啦。
