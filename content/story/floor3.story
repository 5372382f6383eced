# The merchant of the third floor sells strength for gold.

== Floor3_Merchant ==
商人：勇敢的武士，来看看我的货吧。
OpenShop(1)
