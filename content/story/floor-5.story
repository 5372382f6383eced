# The greed god's second shop.

== Floor-5_Merchant ==
贪婪之神：嘿嘿，又见面了，勇敢的武士。
贪婪之神：地底的货更好，价钱嘛……自然也更高。
NotepadManager.Add(12)
OpenShop(2)
