/*
 * Registers a scene of a camera, a line of text and five blocks. Build only creates the objects
 * and sets their starting values; music and motion begin in the components' OnStart. Each Bouncer
 * then keeps itself going, because the end of one move calls Next, which starts the following one.
 */
using System.Numerics;
using Tower.Platform;

namespace Tower.Demo;

/// <summary>A first look at the host: sprites moving by tweens and a line of Chinese text.</summary>
public static class HostDemoScene
{
    public const string Name = "HostDemo";
    public const string Line = "勇者 生命 攻击 防御 金币 黄钥匙";

    public static void Register(Host host) => host.RegisterScene(Name, Build);

    private static void Build(Host host)
    {
        var cam = host.CreateObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        cam.Background = new Color(0.08f, 0.07f, 0.12f);

        cam.AddComponent<Music>();

        var text = host.CreateObject("Title").AddComponent<WorldText>();
        text.Transform.LocalPosition = new Vector3(0, 5, 0);
        text.Text = Line;
        text.Size = 0.8f;
        text.Color = new Color(1f, 0.86f, 0.3f);

        // Blocks stand at x = -4, -2, 0, 2 and 4, shading from (0.3, 0.5, 1) to (0.9, 0.5, 0.4).
        for (int i = 0; i < 5; i++)
        {
            var o = host.CreateObject("Block" + i);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.Solid;
            sr.Color = new Color(0.3f + 0.15f * i, 0.5f, 1f - 0.15f * i);
            o.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
            o.Transform.LocalPosition = new Vector3(-4 + 2 * i, 0, 0);
            o.AddComponent<Bouncer>().Phase = i;
        }
    }

    /// <summary>The title music, and a click on every bounce of the first block.</summary>
    public sealed class Music : Component
    {
        protected override void OnStart()
        {
            var clip = Host.Resources.LoadClip(Framework.GameSounds.TitleMusic);
            if (clip is not null) Host.Audio.PlayMusic(clip);
        }
    }

    /// <summary>Moves up and down by tweens, forever.</summary>
    public sealed class Bouncer : Component
    {
        public int Phase;
        private bool up;

        /// <summary>
        /// Phase staggers the starts into a wave: block 0 waits 0 s, block 4 waits 0.4 s.
        /// </summary>
        protected override void OnStart() => CallLater(nameof(Next), 0.1f * Phase);

        public void Next()
        {
            // The field starts false, so the first call rises to y = 2 and the second sinks to -2.
            up = !up;
            if (Phase == 0 && up && Host.Resources.LoadClip(Framework.GameSounds.Click) is { } click) Host.Audio.PlaySound(click);
            var p = Transform.LocalPosition;
            Host.Tweens.LocalMove(Transform, new Vector3(p.X, up ? 2 : -2, 0), 0.8f, up ? Ease.OutBack : Ease.Default)
                .OnComplete(Next);
            // Lasts as long as the move, which alone carries OnComplete; a second callback here
            // would run Next twice per round.
            Host.Tweens.Scale(Transform, up ? 0.8f : 1.2f, 0.8f, Ease.Linear);
        }
    }
}
