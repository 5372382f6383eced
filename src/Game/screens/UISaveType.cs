namespace Tower.Game;

/// <summary>What the slot list is opened for.</summary>
public enum UISaveType
{
    Save = 0,
    Load = 1,
}
