using System.Numerics;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Framework;

/// <summary>A short message that slides up into the stack of tips and fades away.</summary>
public sealed class UITips : Component
{
    public const string TemplatePath = "Prefabs/UI/Tips";

    public Image? background;
    public Text? tipsText;
    /// <summary>Seconds a tip takes to slide to its place.</summary>
    public float speed = 1;

    private Tween? moving;

    public static readonly Color ImportantEdge = new(1f, 0.95f, 0.8f);

    public void Show(string content, Action? callback, float timeout = 3, bool important = false)
    {
        if (tipsText is not null)
        {
            tipsText.Content = content;
            if (important)
            {
                tipsText.Color = new Color(1, 0, 0, 1);
                tipsText.FontSize = 54;
                // Red alone is too dark for the band; a light edge makes it read.
                tipsText.Outline = true;
                tipsText.OutlineColor = ImportantEdge;
            }
        }
        if (background is null)
        {
            Host.Log.Error("[UI] tip without a background: " + content);
            callback?.Invoke();
            Host.Destroy(Owner);
            return;
        }
        var bt = background.Transform;
        var p = bt.LocalPosition;
        bt.LocalPosition = p with { Y = p.Y - 500 };
        Host.Tweens.Fade(background, 0f, timeout, Ease.InFlash).OnComplete(() =>
        {
            callback?.Invoke();
            Host.Destroy(Owner);
        });
        if (tipsText is not null) Host.Tweens.Fade(tipsText, 0f, timeout, Ease.InFlash);
    }

    /// <summary>Slides the tip to its place in the stack, 1 being the lowest.</summary>
    public void Move(int targetPos)
    {
        if (background is null) return;
        moving?.Kill();
        moving = Host.Tweens.LocalMoveY(background.Transform, 120 * targetPos - 470, speed);
    }

    /// <summary>A dark strip across the screen with the message in it.</summary>
    public static readonly Template Template = new("Tips", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        UiBuilder.FillParent(root);
        var bg = UiBuilder.Rect(root.Transform, "Bg", new Vector2(920, 100), Vector2.Zero).Owner.AddComponent<Image>();
        bg.Color = new Color(0.06f, 0.06f, 0.12f, 0.85f);
        bg.RaycastTarget = false;
        var text = UiBuilder.Label(bg.Transform, "Text", new Vector2(880, 96), Vector2.Zero, "", 40);
        var tip = root.AddComponent<UITips>();
        tip.background = bg;
        tip.tipsText = text;
    }
}
