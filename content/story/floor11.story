# The fairy again: she cures poison and weakness whenever the hero asks.
public bool F11_FairyMet = false

== Floor11_Fairy ==
if not F11_FairyMet
    F11_FairyMet = true
    仙子：你已经走了这么远了！这一层的幽灵会让人衰弱，蝙蝠会让人中毒。
    仙子：中了毒就不会再衰弱，衰弱了也就不会中毒……不过两样都不好受。
    NotepadManager.Add(7)
if IsPoison()
    SetPoison(false)
    仙子：毒已经解了。
else if IsWeek()
    SetWeek(false)
    仙子：力气回来了吧？
else
    仙子：受了伤就回来找我，我帮你解毒、驱散衰弱。
