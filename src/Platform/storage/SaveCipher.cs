using System.Security.Cryptography;
using System.Text;

namespace Tower.Platform.Storage;

/// <summary>
/// Encryption of whole save files: AES-256-GCM under a key that PBKDF2-SHA256 derives from the password and a
/// random salt. Salt, iteration count and nonce travel in the file; the header is bound to the ciphertext as
/// associated data, so changing any of it fails the check like a wrong password does.
/// </summary>
internal sealed class SaveCipher
{
    public const string CipherName = "AES-256-GCM";
    public const string KdfName = "PBKDF2-SHA256";
    public const int MinIterations = 1_000;
    // Beyond this a damaged or hostile file would stall the game in key derivation.
    public const int MaxIterations = 10_000_000;
    private const int SaltBytes = 16;
    private const int KeyBytes = 32;

    // Derivation is slow on purpose; files written key by key would pay it on every key without this.
    private readonly Dictionary<(string Password, string Salt, int Iterations), byte[]> keys = new();

    public int Iterations { get; }

    public SaveCipher(int iterations) => Iterations = iterations;

    public sealed record Sealed(int Iterations, byte[] Salt, byte[] Nonce, byte[] Tag, byte[] Data);

    /// <summary>Encrypts; a salt from the file being replaced is kept so its derived key is reused.</summary>
    public Sealed Seal(ReadOnlySpan<byte> plain, string password, byte[]? salt, int? iterations)
    {
        int iter = iterations ?? Iterations;
        salt ??= RandomNumberGenerator.GetBytes(SaltBytes);
        var nonce = RandomNumberGenerator.GetBytes(AesGcm.NonceByteSizes.MaxSize);
        var tag = new byte[AesGcm.TagByteSizes.MaxSize];
        var data = new byte[plain.Length];
        using var aes = new AesGcm(Key(password, salt, iter), tag.Length);
        aes.Encrypt(nonce, plain, data, tag, Header(iter, salt));
        return new Sealed(iter, salt, nonce, tag, data);
    }

    /// <summary>The plain bytes, or null when the tag does not match (wrong password or altered file).</summary>
    public byte[]? Open(Sealed s, string password)
    {
        if (s.Nonce.Length != AesGcm.NonceByteSizes.MaxSize || s.Tag.Length != AesGcm.TagByteSizes.MaxSize)
            throw new FormatException("nonce or tag has the wrong length");
        var plain = new byte[s.Data.Length];
        using var aes = new AesGcm(Key(password, s.Salt, s.Iterations), s.Tag.Length);
        try
        {
            aes.Decrypt(s.Nonce, s.Data, s.Tag, plain, Header(s.Iterations, s.Salt));
            return plain;
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
    }

    private byte[] Key(string password, byte[] salt, int iterations)
    {
        var id = (password, Convert.ToBase64String(salt), iterations);
        if (keys.TryGetValue(id, out var key)) return key;
        key = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, KeyBytes);
        keys[id] = key;
        return key;
    }

    private static byte[] Header(int iterations, byte[] salt) =>
        Encoding.UTF8.GetBytes($"{SaveFormat.FormatTag}|{CipherName}|{KdfName}|{iterations}|{Convert.ToBase64String(salt)}");
}
