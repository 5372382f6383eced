namespace Tower.Platform.Storage;

/// <summary>Why a storage call failed.</summary>
public enum StoreError
{
    None,
    /// <summary>A file, folder or key name that is empty, rooted, climbs out of its folder or holds a forbidden character.</summary>
    InvalidName,
    FileNotFound,
    KeyNotFound,
    /// <summary>The file is not a save file, or its JSON or its encrypted envelope is broken.</summary>
    Corrupt,
    /// <summary>The file did not decrypt: a wrong password, or the file was altered.</summary>
    WrongPassword,
    /// <summary>The file is encrypted and no password was given.</summary>
    PasswordRequired,
    /// <summary>A password was given but the file is stored in the clear.</summary>
    NotEncrypted,
    /// <summary>The stored value cannot be read as the type asked for.</summary>
    TypeMismatch,
    /// <summary>The value cannot be stored (for example a cycle, or picture bytes that are not a PNG).</summary>
    InvalidValue,
    /// <summary>The disk refused: permissions, a full disk, a folder where a file should be.</summary>
    Io,
    /// <summary>The file, or what would be written, is larger than a stored file may be.</summary>
    TooLarge,
}

/// <summary>The outcome of a storage call that yields no value.</summary>
public readonly struct StoreResult
{
    public StoreError Error { get; }
    /// <summary>What went wrong, naming the file; empty on success.</summary>
    public string Message { get; }
    public bool Ok => Error == StoreError.None;

    private StoreResult(StoreError error, string message)
    {
        Error = error;
        Message = message;
    }

    public static StoreResult Success => default;

    public static StoreResult Fail(StoreError error, string message)
    {
        if (error == StoreError.None) throw new ArgumentException("a failure needs an error kind", nameof(error));
        return new StoreResult(error, message);
    }

    public override string ToString() => Ok ? "Ok" : $"{Error}: {Message}";
}

/// <summary>The outcome of a storage call that yields a value.</summary>
public readonly struct StoreResult<T>
{
    private readonly T? value;

    public StoreError Error { get; }
    public string Message { get; }
    public bool Ok => Error == StoreError.None;
    /// <summary>The value; default when the call failed.</summary>
    public T? Value => value;

    private StoreResult(T? value, StoreError error, string message)
    {
        this.value = value;
        Error = error;
        Message = message;
    }

    public static StoreResult<T> Success(T value) => new(value, StoreError.None, "");

    public static StoreResult<T> Fail(StoreError error, string message)
    {
        if (error == StoreError.None) throw new ArgumentException("a failure needs an error kind", nameof(error));
        return new StoreResult<T>(default, error, message);
    }

    public static StoreResult<T> Fail(StoreResult failure) => Fail(failure.Error, failure.Message);

    public T ValueOr(T fallback) => Ok ? value! : fallback;

    /// <summary>The same outcome without its value.</summary>
    public StoreResult WithoutValue() => Ok ? StoreResult.Success : StoreResult.Fail(Error, Message);

    public override string ToString() => Ok ? $"Ok({value})" : $"{Error}: {Message}";
}
