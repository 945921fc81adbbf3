using System.Numerics;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.ui;

namespace Velmora.platform.ads;

/// <summary>
/// A local advertisement on screen: a full-screen canvas above everything (it takes all input) with a house
/// advertisement for one of the game's buses: the bus drives in on a scrolling road, the call to action pulses.
/// Rewarded kinds count down on scaled time ("Reward in 5"), grant the reward at zero and then show their close
/// button "AdCloseButton"; the app-open kind offers its close button and "AdSkipButton" at once.
/// Lives in the survivor scene until it is closed. Main thread.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Draw order of ad overlays: above every game canvas.</summary>
    public const int Sort = 1000;

    LocalAdNetwork network = null!;
    Action? onReward;
    Action? onClose;
    float elapsed;
    float rewardSeconds;

    Text? countdown;
    Panel? progressFill;
    GameObject closeButton = null!;
    UiRect busArt = null!, cta = null!;
    Vector2 busMin, busMax, ctaMin, ctaMax;
    readonly List<(UiRect rect, Vector2 min, Vector2 max)> dashes = new();
    readonly List<(UiRect rect, Vector2 min, Vector2 max, float phase)> wheels = new();

    public AdOverlayKind Kind { get; private set; }
    /// <summary>The card of the bus the ad features.</summary>
    public AdCard Card { get; private set; } = AdCard.House;
    /// <summary>The name of the bus the ad features.</summary>
    public string Featured => Card.Name;
    public bool RewardGranted { get; private set; }
    public bool IsClosed { get; private set; }
    /// <summary>Scaled seconds left before the reward (0 for app-open ads).</summary>
    public float Remaining => Kind == AdOverlayKind.AppOpen ? 0f : Math.Max(0f, rewardSeconds - elapsed);
    /// <summary>The countdown text, as shown.</summary>
    public string CountdownText => countdown?.Value ?? "";
    public bool CanClose => closeButton.ActiveSelf;

    internal static AdOverlay Open(LocalAdNetwork network, AdOverlayKind kind, AdCard featured, string adUnit, Action? onReward, Action onClose)
    {
        var root = UiKit.Canvas(network.Engine.Survivors, "AdOverlay", Sort).GameObject;
        var overlay = new AdOverlay
        {
            network = network, Kind = kind, Card = featured, onReward = onReward, onClose = onClose,
            rewardSeconds = network.RewardSeconds,
        };
        root.AddComponent(overlay);
        overlay.Build(root, adUnit == LocalAdNetwork.TestAppOpenUnit);
        network.Showing = overlay;
        return overlay;
    }

    /// <summary>The app-open card's greeting: no "back" for a player who has never been here.</summary>
    public static string Welcome(bool firstVisit) => firstVisit ? "Welcome to Velmora" : "Welcome back to Velmora";

    void Build(GameObject canvas, bool testUnit)
    {
        bool rewarded = Kind != AdOverlayKind.AppOpen;
        var backdrop = UiKit.Plain(canvas, "AdBackdrop", UiPlace.Fill(), Color.FromHex(0x0d1b36), radius: 0, blocks: true);
        backdrop.GradientBottom = Color.FromHex(0x1f5c9e);
        // The card is laid out for the whole 1280×720 canvas: at a large interface scale it is drawn as large as fits.
        var root = UiKit.Group(canvas, "AdContent", UiPlace.Fill());
        var fit = root.GetComponent<UiRect>()!;
        fit.FitsParent = true;
        fit.MinSize = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

        // Sun and skyline behind the road.
        UiKit.Plain(root, "AdSun", UiPlace.Pin(new(0.5f, 0f), new(0.5f, 0.5f), 420, 152, 140, 140), Color.FromHex(0xffc24a).WithAlpha(0.9f), radius: 70)
            .GradientBottom = Color.FromHex(0xf07a2a).WithAlpha(0.9f);
        for (int i = 0; i < 9; i++)
        {
            float h = 90 + (i * 37 % 5) * 28;
            UiKit.Plain(root, "AdTower" + i, UiPlace.Pin(new(0f, 0f), new(0f, 1f), 120 + i * 120, 430, 96, h),
                Color.FromHex(0x17335e), radius: 6);
        }

        // The road with its lane dashes.
        var road = UiKit.Group(root, "AdRoad", UiPlace.Pin(new(0f, 0f), new(0f, 0f), 0, 430, 1280, 120));
        road.AddComponent(new Panel { Color = Color.FromHex(0x2a2d33), CornerRadius = 0, BlocksPointer = false, GradientBottom = Color.FromHex(0x1b1d21) });
        for (int i = 0; i < 8; i++)
        {
            var d = UiKit.Plain(road, "AdDash" + i, UiPlace.Pin(new(0f, 0.5f), new(0f, 0.5f), i * 180, 0, 90, 10), Color.FromHex(0xf4f1e6), radius: 3).Rect!;
            dashes.Add((d, d.OffsetMin, d.OffsetMax));
        }

        // The bus, built from panels.
        var (body, stripe) = (Card.BodyColor, Card.StripeColor);
        var art = UiKit.Group(root, "AdBus", UiPlace.Pin(new(0.5f, 0f), new(0.5f, 1f), 0, 500, 520, 190));
        busArt = art.GetComponent<UiRect>()!;
        busMin = busArt.OffsetMin; busMax = busArt.OffsetMax;
        var shell = UiKit.Plain(art, "AdBusBody", UiPlace.Pin(new(0f, 0f), new(0f, 0f), 0, 10, 520, 150), body, radius: 26);
        shell.GradientBottom = body.Scale(0.72f);
        shell.ShadowSize = 14f;
        UiKit.Plain(art, "AdBusStripe", UiPlace.Pin(new(0f, 0f), new(0f, 0f), 0, 112, 520, 16), stripe, radius: 0);
        for (int i = 0; i < 5; i++)
            UiKit.Plain(art, "AdBusWindow" + i, UiPlace.Pin(new(0f, 0f), new(0f, 0f), 30 + i * 78, 30, 64, 62), Color.FromHex(0x9fd6f5), radius: 10).GradientBottom = Color.FromHex(0x4b8fc0);
        UiKit.Plain(art, "AdBusDoor", UiPlace.Pin(new(0f, 0f), new(0f, 0f), 430, 30, 60, 118), Color.FromHex(0x6fb4df), radius: 8).OutlineWidth = 3f;
        UiKit.Plain(art, "AdBusLight", UiPlace.Pin(new(0f, 0f), new(0f, 0f), 500, 124, 18, 18), Color.FromHex(0xfff3b0), radius: 9);
        foreach (var (x, n) in new[] { (110f, 0), (400f, 1) })
        {
            var w = UiKit.Plain(art, "AdBusWheel" + n, UiPlace.Pin(new(0f, 0f), new(0.5f, 0.5f), x, 160, 62, 62), Color.FromHex(0x15171b), radius: 31);
            w.OutlineColor = Color.FromHex(0x9aa3ad); w.OutlineWidth = 6f;
            wheels.Add((w.Rect!, w.Rect!.OffsetMin, w.Rect!.OffsetMax, n * 1.3f));
        }

        // Words.
        string headline = rewarded ? $"Unlock the {Featured} bus!" : Welcome(network.FirstVisit);
        string tagline = rewarded ? "Watch to the end and it joins your garage" : $"The {Featured} bus is waiting for you in the garage";
        UiKit.Caption(root, "AdHeadline", headline, 56f, UiPlace.Pin(new(0.5f, 0f), new(0.5f, 0f), 0, 70, 1000, 70), Color.White);
        UiKit.Caption(root, "AdTagline", tagline, 28f, UiPlace.Pin(new(0.5f, 0f), new(0.5f, 0f), 0, 140, 1000, 40), Color.FromHex(0xd8e6ff));
        if (Card.HasFigures)
        {
            var chip = UiKit.Plain(root, "AdStats", UiPlace.Pin(new(0.5f, 0f), new(0.5f, 0f), 0, 196, 430, 44), Color.Black.WithAlpha(0.35f), radius: 22);
            UiKit.Caption(chip.GameObject, "AdStatsLabel", $"{Card.Seats} seats  \u2022  {Card.TopSpeedKmh:0} km/h top speed", 24f, UiPlace.Fill(), Color.FromHex(0xffd25a));
        }

        Panel ctaPanel;
        if (rewarded)
        {
            ctaPanel = UiKit.Plain(root, "AdCallToAction", UiPlace.Pin(new(0.5f, 1f), new(0.5f, 1f), 0, -40, 420, 76), UiKit.Theme.Orange, radius: 38);
            ctaPanel.GradientBottom = UiKit.Theme.OrangeDeep;
            ctaPanel.ShadowSize = 10f;
            ctaPanel.OutlineColor = UiKit.Theme.Yellow.WithAlpha(0.85f); ctaPanel.OutlineWidth = 3f;
            UiKit.Caption(ctaPanel.GameObject, "AdCallToActionLabel", "FREE BUS", 34f, UiPlace.Fill(), Color.White);
        }
        else
        {
            // The app-open card's call to action goes on to the game: it closes the ad.
            ctaPanel = UiKit.Button(root, "AdSkipButton", "PLAY NOW", GameIcons.Play, UiPlace.Bottom(40, 420, 76), Close, UiKit.ButtonStyle.Primary);
            ctaPanel.CornerRadius = 38f;
        }
        cta = ctaPanel.Rect!;
        ctaMin = cta.OffsetMin; ctaMax = cta.OffsetMax;

        // Badge, countdown, close.
        var badge = UiKit.Plain(root, "AdBadge", UiPlace.Pin(new(0f, 0f), new(0f, 0f), 24, 24, testUnit ? 140 : 64, 36), Color.FromHex(0xffd25a), radius: 8);
        UiKit.Caption(badge.GameObject, "AdBadgeLabel", testUnit ? "TEST AD" : "AD", 24f, UiPlace.Fill(), Color.FromHex(0x1b1d21));

        if (rewarded)
        {
            var box = UiKit.Plain(root, "AdCountdownBox", UiPlace.Pin(new(1f, 0f), new(1f, 0f), -100, 24, 240, 44), Color.Black.WithAlpha(0.45f), radius: 22);
            countdown = UiKit.Caption(box.GameObject, "AdCountdown", CountdownFor(rewardSeconds), 26f, UiPlace.Fill(), Color.White);
            UiKit.Plain(root, "AdProgress", UiPlace.Pin(new(0f, 0f), new(0f, 0f), 0, 0, 1280, 8), Color.Black.WithAlpha(0.4f), radius: 0);
            progressFill = UiKit.Plain(root, "AdProgressFill", UiPlace.Pin(new(0f, 0f), new(0f, 0f), 0, 0, 0, 8), Color.FromHex(0xffb020), radius: 0);
        }
        var close = UiKit.Button(root, "AdCloseButton", "", GameIcons.Close, UiPlace.TopRight(24, rewarded ? 84 : 20, 60, 60), Close, UiKit.ButtonStyle.Icon);
        close.Shortcut = Velmora.Engine.Input.Key.Escape;
        closeButton = close.GameObject;
        if (rewarded) closeButton.SetActive(false);
    }

    static string CountdownFor(float remaining) => $"Reward in {(int)Math.Ceiling(remaining - 1e-4)}";

    protected override void Update()
    {
        if (IsClosed) return;
        elapsed += Clock.DeltaTime;
        Animate();
        if (Kind == AdOverlayKind.AppOpen || RewardGranted) return;
        float left = rewardSeconds - elapsed;
        if (progressFill != null)
        {
            var r = progressFill.Rect!;
            r.OffsetMax = new Vector2(r.OffsetMin.X + 1280f * Math.Clamp(elapsed / Math.Max(rewardSeconds, 1e-3f), 0f, 1f), r.OffsetMax.Y);
        }
        if (left > 1e-4f) { countdown!.Value = CountdownFor(left); return; }
        RewardGranted = true;
        countdown!.Value = "Reward earned";
        closeButton.SetActive(true);
        onReward?.Invoke();
    }

    void Animate()
    {
        float t = elapsed;
        float k = Math.Clamp(t / 0.9f, 0f, 1f);
        float ease = 1f - (1f - k) * (1f - k) * (1f - k);
        float bob = k >= 1f ? MathF.Sin(t * 9f) * 2.5f : 0f;
        Shift(busArt, busMin, busMax, new Vector2((ease - 1f) * 900f, bob));
        foreach (var (rect, min, max, phase) in wheels)
            Shift(rect, min, max, new Vector2(0, k >= 1f ? MathF.Sin(t * 9f + phase) * -1.5f : 0f));
        float scroll = t * (k < 1f ? 900f : 260f) % 180f;
        foreach (var (rect, min, max) in dashes) Shift(rect, min, max, new Vector2(-scroll, 0));
        Scale(cta, ctaMin, ctaMax, 1f + 0.05f * MathF.Sin(t * 5f));
    }

    /// <summary>Closes the ad (the close button). A rewarded ad cannot be closed before its countdown ends.</summary>
    public void Close()
    {
        if (IsClosed || !CanClose) return;
        IsClosed = true;
        if (network.Showing == this) network.Showing = null;
        Engine.Destroy(GameObject);
        onClose?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (network != null && network.Showing == this) network.Showing = null;
    }

    /// <summary>Moves a pinned box by <paramref name="delta"/> reference pixels.</summary>
    static void Shift(UiRect r, Vector2 baseMin, Vector2 baseMax, Vector2 delta)
    {
        r.OffsetMin = baseMin + delta;
        r.OffsetMax = baseMax + delta;
    }

    /// <summary>Scales a pinned box about its centre.</summary>
    static void Scale(UiRect r, Vector2 baseMin, Vector2 baseMax, float s)
    {
        var c = (baseMin + baseMax) / 2;
        var half = (baseMax - baseMin) / 2 * s;
        r.OffsetMin = c - half;
        r.OffsetMax = c + half;
    }
}
