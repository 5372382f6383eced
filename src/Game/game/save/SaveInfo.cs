namespace Tower.Game;

/// <summary>The summary of one slot for lists.</summary>
public sealed class SaveInfo
{
    public int level;
    public int floorNum;
    public int HP;
    public int ATK;
    public int DEF;
    /// <summary>When the slot file was last written, UTC.</summary>
    public DateTime timestamp;
    public string difficult = "";
    public string saveName = "";
}
