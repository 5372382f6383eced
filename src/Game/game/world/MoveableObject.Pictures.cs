using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

public sealed partial class MoveableObject
{
    /// <summary>
    /// Takes every sprite of the sliced sheet at <paramref name="path"/> as the new frames and redraws the
    /// frame it shows now, so the object keeps facing the same way. A missing sheet changes nothing.
    /// </summary>
    public void SetFrameSprites(string path)
    {
        var sprites = Host.Resources.LoadSprites(path);
        if (sprites.Length == 0)
        {
            Host.Log.Error($"{Name}: no sprites at {path}, pictures kept");
            return;
        }
        int shown = Array.IndexOf(frameSprites, GetComponent<SpriteRenderer>()?.Sprite);
        frameSprites = sprites;
        Utils.ChangeSprite(Owner, sprites[shown >= 0 ? shown % sprites.Length : 0]);
    }
}
