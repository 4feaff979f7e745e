using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Services;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// The loading screen: the title and a bar that fills in about two seconds before the store loads.
/// The service objects are created here, once per run, and survive the change to the store.
/// </summary>
public static class SplashScene
{
    /// <summary>Bar units per second: the bar runs 0..100, so two seconds.</summary>
    public const float FillSpeed = 50f;
    public const float BarMax = 100f;

    // Clip names the desktop synthesizer turns into sounds.
    public const string ClickClip = "click";
    public const string SettingsButtonName = "SplashSettingsButton";
    public const string DropClip = "drop";
    public const string ScanClip = "scan beep";

    private static readonly Color Backdrop = Color.Hex("#13233f");
    private static readonly Color TitleColor = UiStyle.StoreYellow;

    public static void Build(Scene scene)
    {
        BuildServices(scene);
        BuildOutsideServices(scene);
        BuildLoadingScreen(scene);
    }

    private static void BuildServices(Scene scene)
    {
        var audio = scene.Create("AudioManager");
        var source = audio.AddComponent<AudioSource>();
        var manager = new AudioManager
        {
            _audioSource = source,
            dropItemClip = new AudioClip(DropClip, 0.25f),
            _buttonClick = new AudioClip(ClickClip, 0.08f),
            _itemScanClip = new AudioClip(ScanClip, 0.15f),
        };
        audio.AddComponent(manager);

        scene.Create("GameCurrencyManager").AddComponent<GameCurrencyManager>();
    }

    // ---- outside services: rewarded video, consent and remote flags ----

    /// <summary>The live rewarded-video unit; test ads replace it with the network's test unit at start.</summary>
    public const string RewardedVideoUnit = "gizmo-corner-rewarded-cash";

    /// <summary>
    /// The service objects of the run and the local outside services they talk to. Each lives from here on
    /// through every later scene; the video player, the consent form and the notices share a canvas above the game's.
    /// </summary>
    private static void BuildOutsideServices(Scene scene)
    {
        var canvas = ServiceOverlays.Canvas(scene);
        var network = canvas.AddComponent(new LocalAdNetwork { loadSeconds = 1.5f, noFillChance = 0.2f, videoSeconds = 5f });
        ServiceOverlays.BuildVideoPlayer(canvas, network);
        var consent = canvas.AddComponent(new LocalConsentService());
        ServiceOverlays.BuildConsentForm(canvas, consent);

        // The local server answers what the game would ship with: every feature on.
        var remote = new LocalRemoteConfig();
        remote.SetServerValue(RemortConfigConstants.isRewarded, true);
        remote.SetServerValue(RemortConfigConstants.ShowAds, true);
        remote.SetServerValue(RemortConfigConstants.BothBannerOFF, false);
        remote.SetServerValue(RemortConfigConstants.ShowAppOpen, true);
        scene.Create("RemoteValues").AddComponent(new RemoteValues { remoteConfig = remote });

        scene.Create("AdsManager").AddComponent(new AdsManager
        {
            adsType = AdsType.LiveAds,
            withoutAds = false,
            RewardedVideoAdID = RewardedVideoUnit,
            panel_noInternet = ServiceOverlays.NoInternetPanel(canvas),
            panel_noVideo = ServiceOverlays.NoVideoPanel(canvas),
            videoService = network,
            analytics = new LocalAnalytics(),
        });
        scene.Create("Consent_Form").AddComponent(new Consent_Form { consentService = consent });
    }

    private static void BuildLoadingScreen(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "Splash Canvas");
        UiKit.Fill(canvas, "Background", Backdrop);

        // A shop sign of a title: an awning stripe above the name.
        var sign = UiKit.Panel(canvas, "Sign", UiKit.Center, new Vector2(0, 150), new Vector2(980, 230), UiStyle.CardBg, 28f);
        var awning = UiKit.Decor(sign, "Awning", UiKit.Top, new Vector2(0, 0), new Vector2(980, 34), UiStyle.Accent, rounded: 16f);
        UiKit.Label(sign, "Title", "Gizmo Corner", UiKit.Center, new Vector2(0, -6), new Vector2(940, 140),
            118f, TextAlignment.Center, TitleColor, bold: true, outline: true);
        UiKit.Label(canvas, "Tagline", "Phones · Accessories · Tablets · Consoles", UiKit.Center, new Vector2(0, 0),
            new Vector2(1200, 50), UiStyle.Heading, TextAlignment.Center, UiStyle.TextMuted);

        var icons = UiKit.Rect(canvas, "Icons", UiKit.Center, new Vector2(0, -95), new Vector2(600, 90));
        IconShape[] shapes = { IconShape.Phone, IconShape.Headphones, IconShape.Tablet, IconShape.Gamepad, IconShape.Watch };
        for (int i = 0; i < shapes.Length; i++)
        {
            var icon = UiKit.Decor(icons, shapes[i].ToString(), UiKit.Center, new Vector2((i - 2) * 120f, 0), new Vector2(76, 76),
                Color.White, new Sprite(shapes[i].ToString(), UiStyle.Accent, shapes[i]));
        }

        var slider = UiKit.Slider(canvas, "LoadingBar", UiKit.Bottom, new Vector2(0, 200), new Vector2(900, 36), 0f, BarMax, 0f);
        slider.Interactable = false;
        slider.ShowHandle = false;
        slider.FillColor = UiStyle.Good;
        slider.TrackColor = UiStyle.Shade;

        var label = UiKit.Label(canvas, "LoadingText", "Loading... 0.0%", UiKit.Bottom, new Vector2(0, 130), new Vector2(900, 50),
            UiStyle.Body, TextAlignment.Center, UiStyle.Text);

        var splash = new SplashScreen { _loadingSlider = slider, text_loading = label, fillSpeed = FillSpeed };
        scene.Create("SplashScreen").AddComponent(splash);
        scene.Create("Settings").AddComponent<Settings.SettingsApplier>();

        // The settings from the start: the store waits until they are closed.
        var settingsLayer = UiKit.Layer(canvas, "SettingsLayer");
        Settings.SettingsScreen? settings = null;
        UiKit.Button(canvas, SettingsButtonName, "Settings", UiKit.BottomRight, new Vector2(-40, 40), new Vector2(260, 84),
            UiStyle.CardBgLight, UiStyle.Heading, () => settings!.Open());
        settings = SettingsScreenBuilder.Build(settingsLayer, () => settings!.Object.SetActive(false));
        UiKit.Backdrop(settings.Object, "Dim").Node.SetSiblingIndex(0);
        splash.holdLoading = () => settings.Object.ActiveSelf;
    }
}
