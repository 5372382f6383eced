using Tower.Online;
using Tower.Platform;

namespace Tower.Game.Tests.Online;

/// <summary>What settings.json may not do to the online part, what the server learns of the machine, and what its texts do to the log.</summary>
public sealed class OnlineSettingsTests : AccountTest
{
    /// <summary>
    /// Returns the loaded settings without making them GameSettings.Current, so the client's own
    /// settings stay as they were.
    /// </summary>
    private GameSettings LoadFrom(string json)
    {
        // WriteAllText does not create missing directories; this call does nothing if the
        // directory is there.
        Directory.CreateDirectory(Host.Device.DataDirectory);
        File.WriteAllText(Path.Combine(Host.Device.DataDirectory, "settings.json"), json);
        return GameSettings.Load(Host.Device.DataDirectory);
    }

    /// <summary>
    /// Each row holds the file's text, the address expected and whether a warning is due. Blanks
    /// around the address and a slash at its end are dropped; another scheme gives an empty address
    /// with a warning, null an empty one without.
    /// </summary>
    public static TheoryData<string, string, bool> Addresses => new()
    {
        { """{"ServerAddress":"https://tower.example/"}""", "https://tower.example", false },
        { """{"ServerAddress":"  http://127.0.0.1:8080 "}""", "http://127.0.0.1:8080", false },
        { """{"ServerAddress":"file:///etc/passwd"}""", "", true },
        { """{"ServerAddress":"javascript:alert(1)"}""", "", true },
        { """{"ServerAddress":null}""", "", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void A_server_address_from_the_file_is_taken_only_as_a_web_address(string json, string address, bool warned)
    {
        Assert.Equal(address, LoadFrom(json).ServerAddress);
        Assert.Equal(warned, Host.Log.Contains("[Settings] ServerAddress is not an http or https address", LogLevel.Warning));
    }

    [Fact]
    public void A_settings_file_far_too_large_is_refused_unread_and_the_built_in_settings_hold()
    {
        Directory.CreateDirectory(Host.Device.DataDirectory);
        // Sparse: 3 GB that cost the disk nothing; read whole, they would end the game out of memory.
        using (var f = File.Create(Path.Combine(Host.Device.DataDirectory, GameSettings.FileName))) f.SetLength(3L << 30);

        var settings = GameSettings.Load(Host.Device.DataDirectory);

        // The key stands for the built-in settings as a whole: it must match that of a newly made
        // object.
        Assert.Equal(new GameSettings().AdAppKey, settings.AdAppKey);
        Assert.True(Host.Log.Contains("[Settings] settings file", LogLevel.Error));
        // 3L << 30 bytes are 3 × 1024 MB, hence 3072; the L matters, as the shift would overflow
        // an int.
        Assert.True(Host.Log.Contains("is 3072 MB, more than the 4 MB a settings file may have; it was not read; built-in settings used", LogLevel.Error));
    }

    /// <summary>
    /// Empty and null both fall back to the built-in password with a warning; any other text is
    /// used as it is, without one.
    /// </summary>
    [Theory]
    [InlineData("""{"LoginInfoPassword":""}""", true)]
    [InlineData("""{"LoginInfoPassword":null}""", true)]
    [InlineData("""{"LoginInfoPassword":"another-secret"}""", false)]
    public void The_file_cannot_switch_the_sign_in_records_encryption_off(string json, bool fallsBack)
    {
        var settings = LoadFrom(json);
        Assert.Equal(fallsBack, Host.Log.Contains("[Settings] LoginInfoPassword is empty", LogLevel.Warning));
        Assert.Equal(fallsBack ? GameSettings.BuiltInLoginInfoPassword : "another-secret", settings.LoginPassword);

        // Current is shared by the whole process, so it is put back in the finally block even when
        // an assertion fails.
        var saved = GameSettings.Current;
        // Set in code, an empty password is refused too.
        GameSettings.Current = new GameSettings { LoginInfoPassword = "", ServerAddress = Server.BaseAddress };
        try
        {
            // Plain ASCII, so it would be readable in the file's bytes if the record were written
            // unencrypted.
            G.openid = "openid-in-the-clear";
            Assert.True(Save.SaveLoginInfo());
            var bytes = File.ReadAllBytes(Path.Combine(Host.Device.DataDirectory, SaveManager.LoginFile));
            Assert.DoesNotContain("openid-in-the-clear", System.Text.Encoding.UTF8.GetString(bytes));
            // Cleared so that the value can only come back from the file, which also proves that
            // saving and loading settle on the same password.
            G.openid = "";
            Save.LoadLoginInfo();
            Assert.Equal("openid-in-the-clear", G.openid);
        }
        finally { GameSettings.Current = saved; }
    }

    [Fact]
    public void The_device_facts_sent_to_the_server_hold_no_host_name()
    {
        Configs.DoInit(null);
        NextResult();

        // Single also checks that the configuration was asked for once.
        var sent = Server.RequestsTo(InitConfigs.Path).Single().Field("device_type");
        Assert.Equal(Host.Device.DeviceModel, sent);
        Assert.DoesNotContain(Environment.MachineName, sent);
    }

    [Fact]
    public void Server_text_in_the_log_cannot_start_a_line_of_its_own()
    {
        Server.AddToReplies("/api/appLogin", """{"openid":"op\n12:00:00.000 ERROR forged line"}""");
        Server.AddToReplies(InitConfigs.Path, """{"msg":"ok\r\nINFO forged","configs":{"note":"a\u2028b"}}""");
        Sdk.Login("QQ", "qq-1", "union-1", "小明", "", "", null);
        // One result for the sign-in, one for the configuration request that follows it; both
        // replies must be handled before the log is read.
        NextResult();
        NextResult();

        // The openid is masked, so its forged text must be missing altogether, while other server
        // text may appear but without line breaks.
        Assert.True(Host.Log.Contains("[SelfSDK] Login openid: ***, uid: "));
        Assert.DoesNotContain(Host.Log.Recent, l => l.Text.Contains("forged line") || l.Text.Any(c => c is '\n' or '\r' or '\u2028'));
    }

    /// <summary>
    /// The refused rows each break one rule: empty, a parent step at the start or inside, a leading
    /// slash, a drive with backslashes, an empty segment, a space.
    /// </summary>
    [Theory]
    [InlineData("Sprites/UI/icon_gem", true)]
    [InlineData("UI2/frame/ListFrame02_n", true)]
    [InlineData("", false)]
    [InlineData("../Sprites/UI/icon_gem", false)]
    [InlineData("Sprites/../../etc", false)]
    [InlineData("/Sprites/UI/icon_gem", false)]
    [InlineData("C:\\Windows\\x", false)]
    [InlineData("Sprites//icon", false)]
    [InlineData("Sprites/UI/icon gem", false)]
    public void Only_a_resource_name_of_our_own_shape_passes(string path, bool ok) => Assert.Equal(ok, ServerReply.IsResourceName(path));
}
