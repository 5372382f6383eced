# The altar of the god of experience: a statue that trades experience for strength.
public bool F7_AltarVisited = false

== Floor7_Altar ==
> 石像的眼睛亮了起来，一个低沉的声音在殿中回荡。
if not F7_AltarVisited
    F7_AltarVisited = true
    经验值神：战斗留下的不只是伤口，还有经验。把它们交给我吧。
    NotepadManager.Add(5)
OpenShop(3)
