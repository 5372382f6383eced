# The key merchant buys spare keys for gold.
public bool F15_MerchantMet = false

== Floor15_KeyMerchant ==
if not F15_MerchantMet
    F15_MerchantMet = true
    钥匙商人：少年，钥匙在塔里可是硬通货，用不完的都可以卖给我。
    钥匙商人：一把红钥匙，我出五百金币！
    NotepadManager.Add(9)
OpenShop(5)
