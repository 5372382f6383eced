# The greed god of the third floor sells strength for gold.

== Floor3_Merchant ==
贪婪之神：勇敢的武士，来看看我的货吧。
OpenShop(1)
