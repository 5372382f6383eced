# The old drill master: one lesson in defence, paid for in experience.
public bool F12_Trained = false

== Floor12_Trainer ==
if F12_Trained
    教官：记住，盾要举高，脚要站稳。
    stop
教官：小子，你的架势全是破绽。
教官：给我五十点经验，我教你一招守势，防御能涨八点。
menu
    * 请教我（50经验）
        if SubExp(50)
            F12_Trained = true
            AddPlayerAttribute("DEF", 8)
            教官：不错，有点样子了。
        else
            ShowPopTips("经验不足")
    * 以后再说
