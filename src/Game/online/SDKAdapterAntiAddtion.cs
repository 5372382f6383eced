namespace Tower.Online;

/// <summary>The minors' kit's answer as the gate reads it: whether the player may go on, and the message when not.</summary>
public sealed class SDKAdapterAntiAddtion
{
    public const string MinorMessage =
        "你当前为未成年账号。根据国家相关规定，仅可在周五、周六、周日和法定节假日每日20时至21时向未成年人提供60分钟游戏服务";

    public bool success;
    /// <summary>0 passed, 1 a minor, −1 refused, −2 an answer the game does not know.</summary>
    public int retCode;
    public int ageRange;
    public string retTitle = "";
    public string retDesc = "";

    /// <summary>
    /// The record of a kit code. An unknown code refuses: a check the game cannot read must not let a
    /// minor through.
    /// </summary>
    public static SDKAdapterAntiAddtion FromCode(int code, int ageRange, string title) => code switch
    {
        500 => new() { success = true, retCode = 0, ageRange = ageRange },
        1030 => new() { success = false, retCode = 1, ageRange = ageRange, retTitle = title, retDesc = MinorMessage },
        1095 => new() { success = true, retCode = 1, ageRange = ageRange },
        9002 => new() { success = false, retCode = -1, ageRange = ageRange },
        _ => new() { success = false, retCode = -2, ageRange = ageRange },
    };
}
