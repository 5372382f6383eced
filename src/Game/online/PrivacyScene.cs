using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Online;

/// <summary>The first scene: the analytics facade and the privacy screen, which moves on to the title at once.</summary>
public static class PrivacyScene
{
    public const string Name = "PrivacyScene";

    public static void Register(Host host) => host.RegisterScene(Name, Build);

    public static void Build(Host host)
    {
        host.CreateObject("Main Camera").AddComponent<Camera>().Background = new Color(0.05f, 0.05f, 0.1f);
        var canvas = Canvas.Create(host, "UIRoot");
        canvas.Owner.AddComponent<UIManager>();
        StatSDK.Place(host);
        host.Instantiate(UIPrivacy.Template, Vector3.Zero, canvas.Transform);
    }
}
