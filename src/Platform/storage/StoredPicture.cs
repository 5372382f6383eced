namespace Tower.Platform.Storage;

/// <summary>A PNG picture read back from the save store.</summary>
public sealed class StoredPicture
{
    public byte[] Bytes { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Where the file lies, for the backend to upload it.</summary>
    public string FullPath { get; }

    internal StoredPicture(byte[] bytes, int width, int height, string fullPath)
    {
        Bytes = bytes;
        Width = width;
        Height = height;
        FullPath = fullPath;
    }

    public Texture ToTexture() => Texture.FromFile(FullPath, Width, Height);
}
