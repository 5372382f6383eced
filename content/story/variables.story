# The run's progress kept in story variables; every public one is saved with the run.
public text DIE_MONSTERS = ""
public text HIDDEN_WALLS = ""
public text Gifts = ""
public int Shop1Times = 0
public int Shop2Times = 0
public int Shop3Times = 0
public int Shop4Times = 0
public int Shop5Times = 0
public int Shop6Times = 0
public int ShopBuyHP = 0
public int ShopBuyATK = 0
public int ShopBuyDEF = 0
public int HolyWater = 0
public int KillKnight = 0
public int POSION_FIGHT_WEEK = 0
public int LAVA_Times = 0
public int RandomDoor_Times = 0
