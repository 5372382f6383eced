using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tower.Platform;

namespace Tower.Framework;

/// <summary>Stateless helpers: cell conversions, sprite swaps, digests, time stamps.</summary>
public static partial class Utils
{
    // ---- cells ----

    /// <summary>The cell a world point lies in (truncated toward zero, as the floors expect).</summary>
    public static Vector2Int XYtoGrid(Vector2 pos) =>
        new((int)MathF.Truncate(pos.X + GameDefine.offsetX), (int)MathF.Truncate(pos.Y + GameDefine.offsetY));

    public static Vector2Int XYtoGrid(Vector3 pos) => XYtoGrid(new Vector2(pos.X, pos.Y));

    /// <summary>World point of a cell's centre.</summary>
    public static Vector2 GridToXY(Vector2Int grid) => new(grid.x - GameDefine.offsetX, grid.y - GameDefine.offsetY);

    public static Vector3Int GridToTilePosition(Vector2Int grid) =>
        new((int)MathF.Floor(grid.x - GameDefine.offsetX), (int)MathF.Floor(grid.y - GameDefine.offsetY - GameDefine.tileOffestY), 0);

    public static Vector2Int TilePositionToGrid(Vector3 tilePosition) =>
        new((int)MathF.Ceiling(tilePosition.X + GameDefine.offsetX + GameDefine.tileOffestX),
            (int)MathF.Ceiling(tilePosition.Y + GameDefine.offsetY + GameDefine.tileOffestY));

    // ---- sprites ----

    /// <summary>Gives the object's sprite renderer (else its UI image) a sprite from a resource path.</summary>
    public static void ChangeSprite(SceneObject go, string sprite, int index = -1)
    {
        var res = go.Host.Resources;
        var s = index == -1 ? res.LoadSprite(sprite) : res.LoadSprite(sprite, index);
        ChangeSprite(go, s);
    }

    /// <summary>A missing sprite clears the picture.</summary>
    public static void ChangeSprite(SceneObject go, Sprite? sprite)
    {
        var sr = go.GetComponent<SpriteRenderer>();
        if (sr is not null) { sr.Sprite = sprite; return; }
        SetUiImageSprite(go, sprite);
    }

    static partial void SetUiImageSprite(SceneObject go, Sprite? sprite);

    // ---- digests and time ----

    public static string MD5Encrypt(string strToEncrypt) => MD5EncryptByBytes(new UTF8Encoding(false).GetBytes(strToEncrypt));

    public static string MD5EncryptByBytes(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>Milliseconds since 1970 (UTC) by the host's clock, rounded half to even.</summary>
    public static string GetTimeStamp()
    {
        var now = Host.CurrentOrNull?.Clock.UtcNow ?? DateTime.UtcNow;
        var ms = (now - DateTime.UnixEpoch).TotalMilliseconds;
        return Math.Round(ms, MidpointRounding.ToEven).ToString("F0", CultureInfo.InvariantCulture);
    }

    // ---- object files ----

    private static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    /// <summary>Writes the object in one step: a crash leaves the old file or the new one, never half of one.</summary>
    public static void Serialize(string filePath, object obj) =>
        Tower.Platform.Storage.AtomicFile.Write(Path.GetFullPath(filePath), JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType(), json));

    public static T? Deserialize<T>(byte[]? data) where T : class
    {
        if (data is null) { HostLog.Error("Byte Missing."); return null; }
        return JsonSerializer.Deserialize<T>(data, json);
    }

    public static T? Deserialize<T>(string filePath) where T : class
    {
        if (!File.Exists(filePath)) { HostLog.Error("File : " + filePath + " Missing."); return null; }
        var read = Tower.Platform.Storage.BoundedFile.Read(filePath, Tower.Platform.Storage.FileKind.Save, noun: "file");
        if (!read.Ok)
        {
            HostLog.Error("File : " + read.Message);
            return null;
        }
        return JsonSerializer.Deserialize<T>(read.Value!, json);
    }
}
