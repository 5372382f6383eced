# The count of the vampires, the magic key, and the seal over the deep.
public bool B10_CountMet = false
public bool B10_SealOpen = false

== Floor-10_Count_BEFORE ==
if not B10_CountMet
    B10_CountMet = true
    吸血鬼伯爵：闻到活人的血了……真香。
    吸血鬼伯爵：你是为了那把钥匙来的吧？魔王大人命我守着它。
    吸血鬼伯爵：想拿走它，就拿你的血来换！
else
    吸血鬼伯爵：还没逃走吗？
Battle("Floor-10_Count")

== Floor-10_Count_AFTER_DIE ==
> 伯爵化作一团黑雾散去，地上留下了一把发着蓝光的钥匙。
AddItem(10005, 1)
ShowPopTips("获得魔法之匙")
> 钥匙上刻着一行小字：星阙之门。
NotepadManager.Add(14)

== Floor-10_Tablet ==
if B10_SealOpen
    > 石碑上的文字已经暗了下去。
    stop
> 石碑上刻着：
> “此下为深渊。唯有持星阙之章者，方可通行。”
if GetProof() != 0
    > 你怀中的章发出了光，石碑上的文字一个接一个亮了起来。
    OpenDoor("Floor-10_Seal", false)
    B10_SealOpen = true
    > 封印之门缓缓沉入了地下。
else
    NotepadManager.Add(15)
    勇者：星阙之章？……十七层那扇打不开的门后面，会不会就是星阙？
