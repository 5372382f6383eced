# The old soldier in the prison: freed, he gives the floor teleporter and goes his way.
public bool F6_SoldierFreed = false

== Floor6_OldSoldier ==
if F6_SoldierFreed
    stop
F6_SoldierFreed = true
老兵：总算有人来了！我被那两个狱卒关在这里整整三年。
老兵：我年轻时也想救公主，结果只爬到了第六层。
老兵：这个楼层传送器你拿去：去过的楼层，一眨眼就能回去，还能随时和去过的商人做买卖。
AddItem(10013, 1)
ShowPopTips("获得楼层传送器")
NotepadManager.Add(4)
老兵：不过它在第十层和第二十层不灵，那里的魔力太强了。
老兵：我老了，该回家了。祝你好运，孩子。
TweenTo("NPC/Floor6_OldSoldier", (6, 3), 0.6)
FadeOut("NPC/Floor6_OldSoldier", 0.8)
