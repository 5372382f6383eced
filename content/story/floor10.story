# The barracks: the hall door, the ambush that shuts the hero in, and the captain's fall.
public bool F10_AmbushSprung = false
public int F10_Fallen = 0

== Floor10_HallDoor_OPEN ==
> 铁门缓缓打开。大厅里静得出奇，地上满是新鲜的脚印。

== Floor10_Ambush ==
if F10_AmbushSprung
    stop
F10_AmbushSprung = true
CloseDoor("Floor10_Trap")
PlaySound("Audio/door_close")
> 身后的铁栅栏轰然落下！
FadeIn("Monsters/Floor10_Captain", 0.6)
SetActive("Monsters/Floor10_Soldier1", true)
SetActive("Monsters/Floor10_Soldier2", true)
NotepadManager.Add(6)
兵营队长：哈哈，又一个送死的！兄弟们，把门堵上！
兵营队长：先让我来会会你！
BeBattle("Floor10_Captain")

== Floor10_Captain_AFTER_DIE ==
StoryIntegerAdd("F10_Fallen", 1)
> 队长倒下了，铁栅栏慢慢升了起来。
OpenDoor("Floor10_Trap", false)
if F10_Fallen >= 3
    ShowPopTips("出口的铁门松动了")

== Floor10_Soldier1_AFTER_DIE ==
StoryIntegerAdd("F10_Fallen", 1)
if F10_Fallen >= 3
    ShowPopTips("出口的铁门松动了")

== Floor10_Soldier2_AFTER_DIE ==
StoryIntegerAdd("F10_Fallen", 1)
if F10_Fallen >= 3
    ShowPopTips("出口的铁门松动了")
