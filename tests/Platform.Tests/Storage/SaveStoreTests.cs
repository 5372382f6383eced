/*
 * Runs SaveStore against real files in a temporary folder: typed values under keys, damaged and
 * oversized files, encryption, name checks, the multi-key writer, and file and folder calls. The
 * store reports failure through results that carry a StoreError, so the tests assert on Error, Ok
 * and Message instead of catching exceptions. Where it matters what is on disk, a test reads the
 * bytes itself or opens a second SaveStore on the same folder, so that nothing the first one holds
 * in memory can help.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Tower.Platform.Storage;

namespace Tower.Platform.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// Also searched for in the file's bytes, the log and the text of SaveFileSettings, where it
    /// must not turn up.
    /// </summary>
    private const string Password = "Qx7&mK!z#Wd2";
    /// <summary>
    /// A thousand rounds of key derivation, against the 600,000 of the game's host, keep the
    /// encrypted cases quick.
    /// </summary>
    private static readonly SaveStoreOptions quickKeys = new() { KeyDerivationIterations = 1_000 };

    /// <summary>
    /// xUnit constructs the class anew for each case, so the folder, log and store are not shared
    /// between cases.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly Log log = new(false, null);
    private readonly SaveStore store;

    public SaveStoreTests() => store = new SaveStore(temp.Path, quickKeys, log);

    public void Dispose() => temp.Dispose();

    private byte[] Bytes(string file) => File.ReadAllBytes(temp.File(file));

    // ---------------------------------------------------------------- values

    public static TheoryData<string, object, bool> Values()
    {
        var data = new TheoryData<string, object, bool>();
        // Mixes extremes such as int.MinValue with values JSON has no direct form for, such as NaN
        // and maps with integer keys. The name in front only labels the case.
        var values = new (string, object)[]
        {
            ("int", int.MinValue),
            ("float", 0.1f),
            ("float NaN", float.NaN),
            ("double", Math.PI),
            ("bool", true),
            ("text", "勇士 \"quoted\" \n tab\t & <b>"),
            ("empty text", ""),
            ("list", new List<int> { 3, 1, 2 }),
            ("array", new[] { 1.5f, -2f, 0f }),
            ("map of ints", new Dictionary<int, int> { [10001] = 2, [-5] = 0 }),
            ("map of maps", new Dictionary<int, Dictionary<string, float[]>> { [7] = new() { ["Items/Key"] = new[] { 1f, 2f, 0f, 0f } } }),
            ("UTC date", new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc)),
            ("record", SampleRun.Make()),
        };
        // Each value goes in twice, plain and encrypted, so the 13 values give 26 cases.
        foreach (var (name, value) in values)
        {
            data.Add(name, value, false);
            data.Add(name, value, true);
        }
        return data;
    }

    /// <summary>
    /// Comparing serialized text lets one assertion serve scalars, collections and the record
    /// alike. The serializer skips public fields and rejects NaN by default, so both options are
    /// needed for a full comparison.
    /// </summary>
    private static readonly JsonSerializerOptions compare = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_kind_of_value_reads_back_as_written(string kind, object value, bool encrypted)
    {
        var file = new SaveFileSettings("values", encrypted ? Password : null);
        // The type is known only at run time, so RoundTrip is closed over it by reflection and the
        // store gets the real T, not object. The lookup needs both flags because the method is
        // private and static. An assertion that fails inside it arrives wrapped in a
        // TargetInvocationException.
        var method = typeof(SaveStoreTests).GetMethod(nameof(RoundTrip), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(value.GetType());
        // A fresh store reads it, so nothing comes from memory.
        var back = method.Invoke(null, new object[] { store, new SaveStore(temp.Path, quickKeys), value, file });

        _ = kind; // names the case in the test list
        Assert.Equal(JsonSerializer.Serialize(value, value.GetType(), compare), JsonSerializer.Serialize(back, value.GetType(), compare));
    }

    /// <summary>
    /// Writes with one store and reads with the other, both under the same file settings. A failed
    /// result becomes the assertion's message, so the store's own explanation shows in the test
    /// output.
    /// </summary>
    private static T RoundTrip<T>(SaveStore writer, SaveStore reader, T value, SaveFileSettings file)
    {
        var saved = writer.Save("k", value, file);
        Assert.True(saved.Ok, saved.ToString());
        var loaded = reader.Load<T>("k", file);
        Assert.True(loaded.Ok, loaded.ToString());
        return loaded.Value!;
    }

    [Fact]
    public void Keys_of_a_file_live_side_by_side_in_a_readable_document()
    {
        Assert.True(store.Save("musicVolume", 0f, "SettingSave").Ok);
        Assert.True(store.Save("soundVolume", 1f, "SettingSave").Ok);
        Assert.True(store.Save("name", "勇者", "SettingSave").Ok);
        // Writing the first key again after the others shows that a save replaces its own key and
        // leaves its neighbours alone.
        Assert.True(store.Save("musicVolume", 0.25f, "SettingSave").Ok);

        Assert.Equal(0.25f, store.Load<float>("musicVolume", "SettingSave").Value);
        Assert.Equal(1f, store.Load<float>("soundVolume", "SettingSave").Value);
        var text = File.ReadAllText(temp.File("SettingSave"));
        // The raw text is searched, so the characters must stand in the file as they are and not
        // as the escape sequences that the default JSON encoder writes.
        Assert.Contains("勇者", text);
        // 0.25 is exact in binary, so a value saved as float equals the double read here without a
        // tolerance.
        Assert.Equal(0.25, JsonNode.Parse(text)!["values"]!["musicVolume"]!.GetValue<double>());
    }

    [Fact]
    public void Absent_files_keys_and_wrong_types_are_told_apart()
    {
        Assert.Equal(StoreError.FileNotFound, store.Load<int>("uid", "LoginInfo").Error);
        // For KeyExists an absent file is a plain no: the result is Ok with the value false, while
        // Load on the same file is an error.
        Assert.False(store.KeyExists("uid", "LoginInfo").Value);
        Assert.True(store.KeyExists("uid", "LoginInfo").Ok);

        store.Save("openid", "abc", "LoginInfo");
        var missing = store.Load<int>("uid", "LoginInfo");
        Assert.Equal(StoreError.KeyNotFound, missing.Error);
        // A failed load carries the default of its type in Value; ValueOr puts the caller's
        // fallback in its place.
        Assert.Equal(0, missing.Value);
        Assert.Equal(7, missing.ValueOr(7));

        var wrong = store.Load<int>("openid", "LoginInfo");
        Assert.Equal(StoreError.TypeMismatch, wrong.Error);
        Assert.Contains("openid", wrong.Message);
        // The failed read as a number leaves the text readable as what it is.
        Assert.Equal("abc", store.Load<string>("openid", "LoginInfo").Value);
    }

    // ---------------------------------------------------------------- damaged files

    [Theory]
    [InlineData("empty", "", null)]
    [InlineData("cut off mid-write", "{\"format\": \"tower-save/1\", \"values\": {\"musicVolume\": 0.5, \"sound", null)]
    [InlineData("not JSON", "\u0001\u0002 garbage", null)]
    [InlineData("JSON of another shape", "[1, 2, 3]", null)]
    [InlineData("no format tag", "{\"values\": {\"musicVolume\": 0.5}}", null)]
    [InlineData("broken envelope", "{\"format\": \"tower-save/1\", \"cipher\": \"AES-256-GCM\", \"kdf\": \"PBKDF2-SHA256\", \"iterations\": 1000, \"salt\": \"!!\", \"nonce\": \"\", \"tag\": \"\", \"data\": \"\"}", Password)]
    [InlineData("absurd iteration count", "{\"format\": \"tower-save/1\", \"cipher\": \"AES-256-GCM\", \"kdf\": \"PBKDF2-SHA256\", \"iterations\": 2000000000, \"salt\": \"AAAA\", \"nonce\": \"\", \"tag\": \"\", \"data\": \"\"}", Password)]
    public void A_damaged_file_is_a_clear_error_and_is_left_as_it_is(string why, string content, string? password)
    {
        // Kept so the file can be compared byte for byte after the refused calls.
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(temp.File("SettingSave"), bytes);
        var file = new SaveFileSettings("SettingSave", password);

        var load = store.Load<float>("musicVolume", file);
        // The envelope asking for 2,000,000,000 rounds has to end here as well: it must be refused
        // as damage, since deriving a key at that count would stall the load.
        Assert.Equal(StoreError.Corrupt, load.Error);
        Assert.Contains("\"SettingSave\"", load.Message);
        Assert.Equal(StoreError.Corrupt, store.KeyExists("musicVolume", file).Error);
        Assert.True(log.Contains("SettingSave", LogLevel.Error), why);

        // Writes of any kind leave it alone.
        Assert.Equal(StoreError.Corrupt, store.Save("musicVolume", 1f, file).Error);
        Assert.Equal(StoreError.Corrupt, store.DeleteKey("musicVolume", file).Error);
        var writer = store.CreateWriter(file);
        writer.Write("soundVolume", 1f);
        // The writer's verdict on the file is taken from Commit, the call that would replace it.
        Assert.Equal(StoreError.Corrupt, writer.Commit().Error);
        Assert.Equal(bytes, Bytes("SettingSave"));

        // Only when asked is it started afresh.
        var replace = new SaveFileSettings("SettingSave", password) { ReplaceUnreadable = true };
        // The flag travels with the settings of this one call. The load after it uses the
        // unflagged settings, so in the cases with a password the new file must be encrypted under
        // it; a plain one would answer NotEncrypted.
        Assert.True(store.Save("musicVolume", 1f, replace).Ok);
        Assert.Equal(1f, store.Load<float>("musicVolume", file).Value);
    }

    // ---------------------------------------------------------------- size limit

    public static TheoryData<string, string> OverLimit => new()
    {
        // what is tried on a file over the limit (or one that would be), what the refusal says
        { "load", "save file \"Big\" is 0.002 MB, more than the 0.001 MB a save file may have; it was not read" },
        { "write", "save file \"Small\" is 0.002 MB, more than the 0.001 MB a save file may have; it was not written" },
        { "copy", "save file \"Big\" is 0.002 MB, more than the 0.001 MB a save file may have; it was not read" },
        { "load picture", "picture \"Big\" is 0.002 MB, more than the 0.001 MB a picture may have; it was not read" },
        { "save picture", "picture \"Small\" is 0.002 MB, more than the 0.001 MB a picture may have; it was not written" },
    };

    [Theory]
    [MemberData(nameof(OverLimit))]
    public void A_stored_file_over_the_size_limit_is_refused_with_a_clear_message(string action, string message)
    {
        // In MB to three places, the cap of 1024 bytes is 0.00098, shown as 0.001, and 2048 bytes
        // are 0.00195, shown as 0.002. The "write" case adds the JSON around its 2048 characters
        // and still rounds to 0.002.
        var small = new SaveStore(temp.Path, new SaveStoreOptions { KeyDerivationIterations = 1_000, MaxFileBytes = 1024 }, log);
        var big = new byte[2048];
        // A PNG's signature and header, so the picture calls get as far as the size.
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 1, 0, 0, 0, 1 }.CopyTo(big, 0);
        File.WriteAllBytes(temp.File("Big"), big);
        // WithoutValue drops the typed value and keeps the error and message, so one set of
        // assertions serves calls with different result types.
        StoreResult r = action switch
        {
            "load" => small.Load<int>("k", "Big").WithoutValue(),
            "write" => small.Save("k", new string('x', 2048), "Small"),
            "copy" => small.CopyFile("Big", "Copy"),
            "load picture" => small.LoadPicture("Big").WithoutValue(),
            _ => small.SavePicture("Small", big),
        };
        Assert.Equal(StoreError.TooLarge, r.Error);
        Assert.Equal(message, r.Message);
        Assert.True(log.Contains(message, LogLevel.Error));
        // Nothing was written, and the big file is as it was.
        Assert.False(File.Exists(temp.File("Small")) || File.Exists(temp.File("Copy")));
        // The refused copy and loads must not have touched their source.
        Assert.Equal(big, Bytes("Big"));
    }

    public static TheoryData<string, string, string> KeptAside => new()
    {
        // the broken file, what the write's warning says, the name it is kept under
        { "cut off mid-write", "save file \"SettingSave\" is damaged: its JSON is broken", "SettingSave.damaged-20260102-030405" },
        { "over the size limit", "save file \"SettingSave\" is 0.002 MB, more than the 0.001 MB a save file may have", "SettingSave.damaged-20260102-030405" },
        { "damaged, with an older one kept already", "save file \"SettingSave\" is damaged", "SettingSave.damaged-20260102-030405-2" },
    };

    [Theory]
    [MemberData(nameof(KeptAside))]
    public void A_write_that_may_keep_a_broken_file_aside_does_so_and_starts_it_afresh(string broken, string message, string kept)
    {
        // The cap makes the 2048-byte file unreadable, and the fixed clock makes the suffix of the
        // kept name known in advance.
        var aside = new SaveStore(temp.Path, new SaveStoreOptions
        {
            KeyDerivationIterations = 1_000, MaxFileBytes = 1024, UtcNow = () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        }, log);
        var bytes = broken == "over the size limit" ? new byte[2048] : Encoding.UTF8.GetBytes("{\"format\": \"tower-save/1\", \"values\": {\"musicVo");
        File.WriteAllBytes(temp.File("SettingSave"), bytes);
        // With the first name already taken, the broken file has to go under the same name with -2
        // added.
        if (broken.Contains("older", StringComparison.Ordinal)) File.WriteAllText(temp.File("SettingSave.damaged-20260102-030405"), "older");

        var file = new SaveFileSettings("SettingSave") { KeepAsideUnreadable = true };
        // The write succeeds, so the caller sees no sign of the damage in the result. The log
        // tells of it as a warning, not as the error that a refused write leaves.
        Assert.True(aside.Save("musicVolume", 0.25f, file).Ok);
        Assert.Equal(0.25f, aside.Load<float>("musicVolume", "SettingSave").Value);
        // The kept file must hold the broken content unchanged, even where it was over the limit
        // for reading.
        Assert.Equal(bytes, Bytes(kept));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains(message, StringComparison.Ordinal) && l.Text.Contains($"kept as \"{kept}\""));
    }

    // ---------------------------------------------------------------- encryption

    [Fact]
    public void An_encrypted_file_opens_only_with_its_password()
    {
        var file = new SaveFileSettings("LoginInfo", Password);
        Assert.True(store.Save("openid", "OPENID-SECRET-42", file).Ok);
        Assert.True(store.Save("uid", 7, file).Ok);
        var bytes = Bytes("LoginInfo");
        var text = Encoding.UTF8.GetString(bytes);
        Assert.DoesNotContain("OPENID-SECRET-42", text);
        // The key's name must be hidden as well as its value, so encryption has to cover the whole
        // set of entries and not each value by itself.
        Assert.DoesNotContain("openid", text);
        Assert.DoesNotContain(Password, text);

        // A store that has not seen the file shows that the password and the file's own contents
        // are enough to open it.
        var fresh = new SaveStore(temp.Path, quickKeys, log);
        Assert.Equal("OPENID-SECRET-42", fresh.Load<string>("openid", file).Value);
        Assert.Equal(7, fresh.Load<int>("uid", file).Value);

        // This password differs from the right one in its last character only.
        var wrong = fresh.Load<int>("uid", new SaveFileSettings("LoginInfo", "Qx7&mK!z#Wd3"));
        Assert.Equal(StoreError.WrongPassword, wrong.Error);
        Assert.Contains("\"LoginInfo\"", wrong.Message);
        // A write has to fail like a read, or it would replace entries it could not open. The byte
        // comparison below confirms that the file stayed as it was.
        Assert.Equal(StoreError.WrongPassword, fresh.Save("uid", 0, new SaveFileSettings("LoginInfo", "other")).Error);
        Assert.Equal(StoreError.PasswordRequired, fresh.Load<int>("uid", "LoginInfo").Error);
        Assert.Equal(bytes, Bytes("LoginInfo"));

        store.Save("musicVolume", 0.5f, "SettingSave");
        // The opposite mix is an error too: a password given for a plain file is reported, not
        // ignored.
        Assert.Equal(StoreError.NotEncrypted, store.Load<float>("musicVolume", new SaveFileSettings("SettingSave", Password)).Error);

        // Neither the right password nor the wrong one may be logged, even though the failed calls
        // above had reason to log.
        Assert.DoesNotContain(log.Recent, l => l.Text.Contains(Password) || l.Text.Contains("Qx7&mK!z#Wd3"));
        Assert.DoesNotContain(Password, file.ToString());
    }

    /// <summary>
    /// AES-GCM loses its protection when a nonce is used twice under one key. The same value is
    /// therefore saved twice, and both the nonce and the encrypted data must differ.
    /// </summary>
    [Fact]
    public void Every_write_of_an_encrypted_file_uses_a_new_nonce()
    {
        var file = new SaveFileSettings("LoginInfo", Password);
        store.Save("uid", 7, file);
        var first = JsonNode.Parse(Bytes("LoginInfo"))!;
        store.Save("uid", 7, file);
        var second = JsonNode.Parse(Bytes("LoginInfo"))!;

        Assert.NotEqual(first["nonce"]!.GetValue<string>(), second["nonce"]!.GetValue<string>());
        Assert.NotEqual(first["data"]!.GetValue<string>(), second["data"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("data")]
    [InlineData("tag")]
    [InlineData("nonce")]
    [InlineData("salt")]
    [InlineData("iterations")]
    public void An_altered_encrypted_file_does_not_open(string field)
    {
        var file = new SaveFileSettings("LoginInfo", Password);
        store.Save("uid", 7, file);
        var doc = JsonNode.Parse(Bytes("LoginInfo"))!.AsObject();
        // One round more derives another key, so the file fails to open although the field is
        // still a plausible number.
        if (field == "iterations") doc[field] = doc[field]!.GetValue<int>() + 1;
        else
        {
            var raw = Convert.FromBase64String(doc[field]!.GetValue<string>());
            // Flipping one bit keeps the Base64 valid and the length unchanged, so the envelope
            // still looks whole. A changed salt gives another key, and a change to the data, tag
            // or nonce makes the GCM check fail.
            raw[raw.Length / 2] ^= 0x01;
            doc[field] = Convert.ToBase64String(raw);
        }
        File.WriteAllText(temp.File("LoginInfo"), doc.ToJsonString());

        // Altered contents and a wrong password both end in a failed tag check and cannot be told
        // apart, hence this error and not Corrupt. The store is new, so it holds nothing from the
        // save above.
        Assert.Equal(StoreError.WrongPassword, new SaveStore(temp.Path, quickKeys).Load<int>("uid", file).Error);
    }

    [Theory]
    [InlineData("the game's host", 600_000)]
    [InlineData("a test host", 1_000)]
    public void A_hosts_store_encrypts_at_the_hosts_rounds(string host, int rounds)
    {
        // A host made by HeadlessRunner is expected to use few rounds and one built directly from
        // HostOptions the full number. ForHost must take the count from the host it is given.
        var h = host == "a test host"
            ? HeadlessRunner.Create(dataDirectory: temp.Path).Host
            : new Host(new HostOptions { DataDirectory = temp.Path, LogToConsole = false, LogFile = false });
        Assert.True(SaveStore.ForHost(h).Save("uid", 7, new SaveFileSettings("LoginInfo", Password)).Ok);

        // The count is read from the envelope, where it is stored in the clear because the reader
        // needs it before it can derive the key.
        Assert.Equal(rounds, JsonNode.Parse(Bytes("LoginInfo"))!["iterations"]!.GetValue<int>());
    }

    // ---------------------------------------------------------------- names

    [Theory]
    [InlineData("../outside")]
    [InlineData("save/../../outside")]
    [InlineData("/tmp/outside")]
    [InlineData("save\\..\\..\\outside")]
    [InlineData("C:outside")]
    [InlineData("save\0.png")]
    [InlineData("save\n")]
    [InlineData("")]
    [InlineData("save//autosave")]
    [InlineData("save/")]
    [InlineData(".")]
    [InlineData("..")]
    public void Names_that_could_leave_the_data_folder_are_refused(string name)
    {
        // The root sits one level below the temporary folder, so a name that climbs out by a step,
        // such as "../outside", would leave its trace where the test can look.
        var root = temp.File("data");
        var s = new SaveStore(root, quickKeys, log);
        // Creates the root and gives the "CopyFile to" call a source that exists, so that only its
        // target name can be at fault.
        s.Save("k", 1, "ok");
        // The writer is made and filled without a check here; the bad name is reported by its
        // Commit in the table below.
        var writer = s.CreateWriter(name);
        writer.Write("k", 1);
        // Real picture bytes leave the name as the thing for SavePicture to object to.
        var png = Convert.FromBase64String(PictureTests.Png3x2);

        var results = new (string Call, StoreError Error)[]
        {
            ("Save", s.Save("k", 1, name).Error),
            ("Save encrypted", s.Save("k", 1, new SaveFileSettings(name, Password)).Error),
            ("Load", s.Load<int>("k", name).Error),
            ("KeyExists", s.KeyExists("k", name).Error),
            ("DeleteKey", s.DeleteKey("k", name).Error),
            ("Writer", writer.Commit().Error),
            ("FileExists", s.FileExists(name).Error),
            ("DeleteFile", s.DeleteFile(name).Error),
            ("CopyFile from", s.CopyFile(name, "copy").Error),
            ("CopyFile to", s.CopyFile("ok", name).Error),
            ("GetTimestamp", s.GetTimestamp(name).Error),
            ("FolderExists", s.FolderExists(name).Error),
            ("CreateFolder", s.CreateFolder(name).Error),
            ("SavePicture", s.SavePicture(name, png).Error),
            ("LoadPicture", s.LoadPicture(name).Error),
        };

        // Assert.All gathers the failures of all entries, so one run lists each call that answered
        // with another error, by its label.
        Assert.All(results, r => Assert.True(r.Error == StoreError.InvalidName, $"{r.Call}: {r.Error}"));
        // The two listings together show that no call left a file or folder behind, inside the
        // root or beside it.
        Assert.Equal(new[] { root }, Directory.GetFileSystemEntries(temp.Path));
        Assert.Equal(new[] { Path.Combine(root, "ok") }, Directory.GetFileSystemEntries(root));
    }

    [Theory]
    [InlineData("")]
    [InlineData("uid\0")]
    public void Keys_without_a_usable_name_are_refused(string key)
    {
        Assert.Equal(StoreError.InvalidName, store.Save(key, 1, "LoginInfo").Error);
        Assert.Equal(StoreError.InvalidName, store.Load<int>(key, "LoginInfo").Error);
        // The key is checked before anything is stored, so a refused save must not leave an empty
        // file.
        Assert.False(File.Exists(temp.File("LoginInfo")));
    }

    // ---------------------------------------------------------------- the multi-key writer

    private sealed class Loop
    {
        /// <summary>
        /// The writer test points this at its own object, a cycle that plain JSON cannot express.
        /// </summary>
        public Loop? Next;
    }

    /// <summary>
    /// Follows one writer through a failed and a successful commit. Writes are only collected until
    /// Commit, and one refused value makes the whole batch fail, so a file cannot end up with half
    /// of it.
    /// </summary>
    [Fact]
    public void A_writer_commits_every_key_or_none()
    {
        // Calls without a file argument go to SaveFileSettings.DefaultFileName, the file whose
        // bytes are compared below.
        store.Save("a", 1);
        var before = Bytes(SaveFileSettings.DefaultFileName);

        var writer = store.CreateWriter();
        Assert.True(writer.Write("b", 2).Ok);
        var loop = new Loop();
        loop.Next = loop;
        Assert.Equal(StoreError.InvalidValue, writer.Write("c", loop).Error);
        // A write after the refused one still returns Ok, so a caller that looks only at its last
        // Write would miss the failure; Commit is what reports it.
        Assert.True(writer.Write("d", 4).Ok);
        Assert.Equal(before, Bytes(SaveFileSettings.DefaultFileName));

        Assert.Equal(StoreError.InvalidValue, writer.Commit().Error);
        Assert.Equal(before, Bytes(SaveFileSettings.DefaultFileName));

        // The same writer is used again, so the failed Commit must have cleared the earlier
        // refusal. The keys are written anew to fill the next batch.
        writer.Write("b", 2);
        writer.Write("d", 4);
        writer.DeleteKey("a");
        // The deletion waits for Commit just as the writes do.
        Assert.Equal(before, Bytes(SaveFileSettings.DefaultFileName));
        Assert.True(writer.Commit().Ok);
        Assert.False(store.KeyExists("a").Value);
        Assert.Equal(2, store.Load<int>("b").Value);
        Assert.Equal(4, store.Load<int>("d").Value);
    }

    // ---------------------------------------------------------------- files and folders

    [Fact]
    public void Slots_are_byte_copies_and_report_their_time_stamps_in_utc()
    {
        Assert.True(store.Save("save", SampleRun.Make(3)).Ok);
        // A null name stands for the default file. Nothing in the test makes the folder "save", so
        // CopyFile has to.
        Assert.True(store.CopyFile(null, "save/autosave").Ok);
        Assert.Equal(Bytes(SaveFileSettings.DefaultFileName), Bytes("save/autosave"));

        store.Save("save", SampleRun.Make(4));
        // The slot exists by now, so this copy must overwrite it; floor 4 in place of 3 shows that
        // it did.
        store.CopyFile(null, "save/autosave");
        Assert.Equal(4, store.Load<SampleRun>("save", "save/autosave").Value!.PlayerFloorNum);

        // Copying from a missing slot onto the default file must fail before the target is
        // touched, as the next line checks.
        Assert.Equal(StoreError.FileNotFound, store.CopyFile("save/save7", null).Error);
        Assert.Equal(4, store.Load<SampleRun>("save").Value!.PlayerFloorNum);

        var stamp = new DateTime(2025, 6, 1, 12, 30, 0, DateTimeKind.Utc);
        // Setting the time by hand frees the check from the clock, and whole seconds survive file
        // systems that keep no finer time.
        File.SetLastWriteTimeUtc(temp.File("save/autosave"), stamp);
        var read = store.GetTimestamp("save/autosave");
        Assert.Equal(stamp, read.Value);
        Assert.Equal(DateTimeKind.Utc, read.Value.Kind);
        Assert.Equal(StoreError.FileNotFound, store.GetTimestamp("save/fastsave").Error);

        Assert.True(store.DeleteFile("save/autosave").Ok);
        Assert.False(store.FileExists("save/autosave").Value);
        // Deleting a file that is already gone counts as success, so callers need not test for it
        // first.
        Assert.True(store.DeleteFile("save/autosave").Ok);
        Assert.True(store.FileExists(null).Value);
    }

    [Fact]
    public void Folders_can_be_tested_and_made()
    {
        Assert.False(store.FolderExists("picCaches").Value);
        // The parent folder is made along with the child, and making a folder that exists is no
        // error.
        Assert.True(store.CreateFolder("picCaches/sub").Ok);
        Assert.True(store.CreateFolder("picCaches/sub").Ok);
        Assert.True(store.FolderExists("picCaches").Value);
        // A folder does not count as a file, even though the name is taken.
        Assert.False(store.FileExists("picCaches").Value);

        // A folder where a file is expected is a disk error, not a crash.
        Assert.Equal(StoreError.Io, store.Save("k", 1, "picCaches").Error);
    }

    [Fact]
    public void Deleting_a_key_keeps_the_others()
    {
        store.Save("musicVolume", 0.1f, "SettingSave");
        store.Save("soundVolume", 0.2f, "SettingSave");
        Assert.True(store.DeleteKey("musicVolume", "SettingSave").Ok);
        // The key is gone already, and on the next line even the file is missing: both deletions
        // succeed, since the wanted state holds.
        Assert.True(store.DeleteKey("musicVolume", "SettingSave").Ok);
        Assert.True(store.DeleteKey("x", "NoSuchFile").Ok);

        Assert.False(store.KeyExists("musicVolume", "SettingSave").Value);
        Assert.Equal(0.2f, store.Load<float>("soundVolume", "SettingSave").Value);
        // The deletion in a missing file must not have created that file.
        Assert.False(store.FileExists("NoSuchFile").Value);
    }
}
