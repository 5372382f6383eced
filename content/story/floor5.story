# Floor 5 has no character; its hidden wall counts into this (the wall's countTo), and so may later ones.
public int HiddenWallsFound = 0
