namespace Tower.Game;

/// <summary>The two volumes, between the settings panel, the sound manager and the file.</summary>
public sealed class SaveSettingInfo
{
    public float musicVolume;
    public float soundVolume;
}
