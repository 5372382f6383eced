namespace Tower.Framework;

/// <summary>The process-wide account and state record; never saved as a whole.</summary>
public sealed class GlobalData : MonoSingletonTemplate<GlobalData>
{
    public string openid = "";
    /// <summary>0 or less: not signed in.</summary>
    public int uid;
    public string sid = "";
    public string platform = "";
    public string platform_openid = "";
    public string platform_unionid = "";
    public string loginName = "";
    public string loginIcon = "";
    public int GEM;
    public List<string> privilege = new();
    /// <summary>Damage-display uses bought by a video; belongs to the process, not to a run.</summary>
    public int remainMonsterCostAdTimes;
    public string difficult = "classic";
    public bool inReview = true;
    public bool idCardVerify;
    public bool idCardVerified;
    public string idCardVerifyPlatform = "";
    public string idCard = "";
    public string idCardName = "";
    /// <summary>The stored sign-in record has been read (or written) in this process, so the fields above are its own.</summary>
    public bool loginRecordRead;

    /// <summary>Forgets the server's session: ids, balance and privileges. The platform ids, name and icon stay.</summary>
    public void ClearSession()
    {
        openid = "";
        sid = "";
        uid = 0;
        GEM = 0;
        privilege.Clear();
    }
}
