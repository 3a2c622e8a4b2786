/*
 * Keeps one shell alive across scene loads and routes scene changes, settings, sound and ads
 * through it. Instance builds the shell from its template on first use, and Awake registers it,
 * then sets up quality, settings, managers and input in that order. LoadScene covers the screen
 * with the overlay and starts the load; the engine's SceneLoaded event then leads through
 * OnLevelFinishedLoading to HideLoadingScreen, which also decides on the banner. Objects that
 * belong to a scene are cached and looked up again once they are no longer alive.
 */
using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Utils;
using ZentharGUI;

namespace Guitar;

/// <summary>
/// The guitar application's long-lived shell: owns the settings and the shared managers, switches
/// scenes with the loading overlay, remembers the last guitar mode, keeps the screen orientation and
/// lowers texture quality on weak devices.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>
    /// Member names double as scene names for the loader, and the two mode names are also saved as
    /// LastOpenMode, so renaming one breaks loading or the stored choice.
    /// </summary>
    public enum Scenes
    {
        SoloModeScene = 0,
        ChordModeScene = 1,
        MoreAppsScene = 2,
        SplashScreenScene = 3,
        CreditsScene = 4,
        DemoGuitar = 5,
    }

    public const string PREFAB_PATH = "GameManager";
    public const string PREFAB_LOADING_SCREEN_PATH = "LoadingFullScreen";
    public const string VERSION_STRING = "1";
    public const string DemoGuitarSplashSceneName = "DemoGuitarSplash";
    private const int LowMemoryLimitMb = 700;
    private const int HalfResolutionMaxCameraWidth = 1200;

    private static readonly RuntimeLocal<GameManager> instance = new();
    private static readonly RuntimeLocal<bool> isAplicationQuit = new();

    private Scenes currentScene = Scenes.SplashScreenScene;
    private AnalitycsManager analitycsManager;
    private LoadingScreenController loadingScreen;
    private Node specialEffectsContainer;
    private DeviceOrientation lastOrientation;
    private GUISceneManager guiInstance;
    private GuitarAudioManager guitarAudioManager;

    public Settings Settings { get; set; }
    public ChordsManager ChordsManager { get; private set; }
    public StrummingModel StrummingModel { get; private set; }
    public bool LowMemory { get; set; }
    public Scenes CurrentScene => currentScene;
    public DeviceOrientation LastOrientation => lastOrientation;

    /// <summary>The live shell; built from its template on first use, never while the application quits.</summary>
    public static GameManager Instance
    {
        get
        {
            // Once the quit flag is set this returns whatever is stored, even null, so callers use
            // a null check instead of counting on a shell.
            if (instance.Value != null || isAplicationQuit.Value) return instance.Value;
            var node = Runtime.Current.Templates.Instantiate(PREFAB_PATH);
            if (node == null)
            {
                Log.Error("GameManager prefab not found in resources path: " + PREFAB_PATH);
                return null;
            }
            // Awake of the instantiated shell has stored itself by now, which is why the node's
            // component is not fetched here.
            return instance.Value;
        }
    }

    /// <summary>True when a live shell flagged the device as low on memory (read without creating a shell).</summary>
    public static bool IsLowMemoryDevice => instance.Value is { IsDestroyed: false } gm && gm.LowMemory;

    public static bool IsApplicationQuitting => isAplicationQuit.Value;

    /// <summary>The current scene's GUI manager, searched for once per scene and cached.</summary>
    public GUISceneManager GuiInstance
    {
        get
        {
            // The cache holds only while the manager lives; after a scene change removes it, the
            // next read searches the new scene.
            if (Component.IsAlive(guiInstance)) return guiInstance;
            guiInstance = Node.Runtime.Scenes.FindObjectOfType<GUISceneManager>();
            if (guiInstance == null) Log.Error("GUISceneManager not found in scene");
            return guiInstance;
        }
    }

    /// <summary>The guitar's sound bank, attached to the shell's object on first use.</summary>
    public GuitarAudioManager GuitarAudioManager
    {
        get
        {
            if (Component.IsAlive(guitarAudioManager)) return guitarAudioManager;
            guitarAudioManager = Node.GetComponent<GuitarAudioManager>() ?? Node.AddComponent<GuitarAudioManager>();
            return guitarAudioManager;
        }
    }

    public LoadingScreenController LoadingScreen
    {
        get
        {
            if (Component.IsAlive(loadingScreen)) return loadingScreen;
            loadingScreen = Runtime.Current.Scenes.FindObjectOfType<LoadingScreenController>(true);
            // A missing template leaves this null, so callers go through a null-conditional call;
            // the template is instantiated only when the scene search finds nothing.
            if (loadingScreen == null)
                loadingScreen = Runtime.Current.Templates.Instantiate(PREFAB_LOADING_SCREEN_PATH)?.GetComponent<LoadingScreenController>();
            return loadingScreen;
        }
    }

    public Node SpecialEffectsContainer
    {
        get
        {
            // An ordinary node that is not kept across scenes, so it is checked on each read and
            // found by name or created anew. Floating note names reparent themselves here.
            if (Node.IsAlive(specialEffectsContainer)) return specialEffectsContainer;
            specialEffectsContainer = Runtime.Current.Scenes.Find("SpecialEffectsContainer") ?? new Node("SpecialEffectsContainer");
            return specialEffectsContainer;
        }
    }

    protected override void Awake()
    {
        Node.Runtime.Platform.Device.GyroscopeEnabled = false;
        // Reopens lazy creation, since OnDestroy of an earlier shell leaves the flag set.
        isAplicationQuit.Value = false;
        // A second shell removes itself before any setup, so launches are not counted twice and
        // the first shell keeps its place.
        if (instance.Value is { IsDestroyed: false } other && other != this)
        {
            Node.Destroy(Node);
            return;
        }
        // Stored before the setup below, so anything that reads Instance during it gets this shell
        // rather than instantiating another.
        instance.Value = this;
        Node.DontDestroyOnLoad(Node);

        InitPerformancesSettings();
        InitSettings();
        InitManagers();
        InitInput();
        DeviceChange.OnOrientationChange += DeviceChange_OnOrientationChange;
        // Anything other than LandscapeLeft counts as LandscapeRight. This must precede
        // CheckAutoRotation, which applies lastOrientation and also needs Settings to be loaded.
        lastOrientation = Screen.Orientation == ScreenOrientation.LandscapeLeft ? DeviceOrientation.LandscapeLeft : DeviceOrientation.LandscapeRight;
        CheckAutoRotation();
    }

    protected override void OnEnable()
    {
        Node.Runtime.Scenes.SceneLoaded += OnLevelFinishedLoading;
        Node.Runtime.Platform.Advertising.InterstitialClosed += OnInterstitialAdClosed;
        Node.Runtime.Platform.Links.LinkShown += ShowLink;
    }

    protected override void OnDisable()
    {
        Node.Runtime.Scenes.SceneLoaded -= OnLevelFinishedLoading;
        Node.Runtime.Platform.Advertising.InterstitialClosed -= OnInterstitialAdClosed;
        Node.Runtime.Platform.Links.LinkShown -= ShowLink;
        guiInstance = null;
    }

    /// <summary>A link the system could not open is shown in a window the player can copy it from.</summary>
    private static void ShowLink(string link) => LinkPopUp.Show(link);

    protected override void OnDestroy()
    {
        // A duplicate that destroyed itself in Awake stops here, leaving the real shell's
        // subscription and the quit flag untouched.
        if (instance.Value != this) return;
        DeviceChange.OnOrientationChange -= DeviceChange_OnOrientationChange;
        // Keeps objects torn down after the shell from building a new one through Instance.
        isAplicationQuit.Value = true;
    }

    private void InitPerformancesSettings()
    {
        var platform = Node.Runtime.Platform;
        if (platform.Device.SystemMemoryMb < LowMemoryLimitMb) LowMemory = true;
        var cameraWidth = Camera.Main?.PixelWidth ?? Screen.Width;
        // A limit of 1 drops the largest mip level, halving texture width and height. Both tests
        // matter: a 1200-pixel camera gives 1, a 1201-pixel one gives 0 with 700 MB of memory but
        // 1 with 699 MB.
        platform.Quality.TextureMipLimit = cameraWidth <= HalfResolutionMaxCameraWidth || LowMemory ? 1 : 0;
    }

    private void InitSettings()
    {
        Settings = SerializationExtensions.LoadFromPlayerPrefs<Settings>(Settings.StoreKey)
                   ?? new Settings { currentLanguage = SystemLanguage.English };
        // Counts this start; a first run has fresh settings in English. The count is saved
        // explicitly because SaveSettings is subscribed to changes only afterwards.
        Settings.SetValue(Settings.SettingsValuesNames.LaunchCounter, Settings.GetIntValue(Settings.SettingsValuesNames.LaunchCounter) + 1);
        SaveSettings();
        Settings.OnSettingsChange += SaveSettings;
        FxSettingsManager.Init();
        // The language chosen last time, before any text is put on screen.
        Utils.Localization.LocalizationManager.Instance.SetLanguage(Settings.currentLanguage);
    }

    /// <summary>Switches every text to <paramref name="language"/> and keeps the choice for the next start.</summary>
    public void ChangeLanguage(SystemLanguage language)
    {
        var localization = Utils.Localization.LocalizationManager.Instance;
        // Choosing the current language again does nothing unless its texts never loaded, in which
        // case the load is retried.
        if (language == localization.CurrentLanguage && localization.ResourcesLoaded) return;
        // A failed switch returns before the setting is touched, so the next start keeps the
        // language that worked.
        if (!localization.SetLanguage(language)) return;
        Settings.currentLanguage = language;
        SaveSettings();
    }

    private void InitManagers()
    {
        analitycsManager = AnalitycsManager.Instance;
        AnalitycsManager.Init();
        StrummingModel = new StrummingModel();
        ChordsManager = new ChordsManager();
        ChordsManager.LoadChordsFromXml();
        // Read now, so texts that measure themselves (window texts, key hints) have the faces when first shown.
        FontMetrics.Shared(Node.Runtime.Resources, bold: false);
        FontMetrics.Shared(Node.Runtime.Resources, bold: true);
    }

    /// <summary>Lets touches reach the gestures: the touch-screen source on touch devices, the mouse elsewhere.</summary>
    private void InitInput()
    {
        // Reuses a source already on the node or adds one. The callback sets the flag on a new
        // component, and the assignments below cover one that was already there, perhaps disabled.
        InputSource source = Node.Runtime.Platform.Device.SupportsTouch
            ? Node.GetComponent<TouchInputSource>() ?? Node.AddComponent<TouchInputSource>(s => s.DisableOnOtherPlatforms = false)
            : Node.GetComponent<MouseInputSource>() ?? Node.AddComponent<MouseInputSource>(s => s.DisableOnOtherPlatforms = false);
        source.DisableOnOtherPlatforms = false;
        source.Enabled = true;
    }

    public void SaveSettings() => Settings.SaveToPlayerPrefs(Settings.StoreKey);

    public void LoadScene(Scenes scene, bool showLoadingScreen)
    {
        // Asking for the current scene is a no-op, checked before the overlay is shown because no
        // load would follow to hide it.
        if (scene == currentScene) return;
        if (!Enum.IsDefined(scene)) throw new ArgumentOutOfRangeException(nameof(scene), scene, "Unknown scene");

        if (showLoadingScreen)
        {
            // Sounds are stopped before the jingle starts; the other way round the jingle would be
            // silenced too.
            GuitarAudioManager.StopAllSounds();
            Node.Runtime.Platform.Advertising.HideBanner();
            LoadingScreen?.Show();
            GuitarAudioManager.PlayRandomJingle();
        }

        switch (scene)
        {
            case Scenes.SoloModeScene:
            case Scenes.ChordModeScene:
                // Only the two guitar modes are remembered, so leaving credits or the more-apps
                // screen returns to the mode played last. It is saved before the load begins.
                Settings.SetValue(Settings.SettingsValuesNames.LastOpenMode, scene.ToString());
                SaveSettings();
                Node.Runtime.Scenes.LoadScene(scene.ToString());
                currentScene = scene;
                break;
            case Scenes.MoreAppsScene:
            case Scenes.CreditsScene:
            case Scenes.DemoGuitar:
                Node.Runtime.Scenes.LoadScene(scene.ToString());
                currentScene = scene;
                break;
            case Scenes.SplashScreenScene:
                break;
        }
        // Logs currentScene rather than the argument; the splash case loads nothing and leaves
        // currentScene as it was.
        analitycsManager?.LogEvent(AnalitycsManager.CustomEvents.SceneLoaded, currentScene.ToString());
    }

    public void LoadLastOpenModeScene(bool showLoadingScreen)
    {
        var last = Settings.GetStringValue(Settings.SettingsValuesNames.LastOpenMode);
        // Any stored value but "SoloModeScene", including none on a first run, opens chord mode.
        LoadScene(last == "SoloModeScene" ? Scenes.SoloModeScene : Scenes.ChordModeScene, showLoadingScreen);
    }

    /// <summary>Enters the rhythm game through its splash; the current mode stays the one to come back to.</summary>
    public void LoadDemoScene()
    {
        // Calls the scene loader directly instead of LoadScene, so currentScene and LastOpenMode
        // keep the guitar mode whose name is handed to the rhythm game here.
        GuitarGame.GameManager.Instance.baseSceneName = currentScene.ToString();
        GuitarGame.Game.DemoSplashController.isBackToBaseScene = false;
        Node.Runtime.Scenes.LoadScene(DemoGuitarSplashSceneName);
        GuitarAudioManager.StopAllSounds();
    }

    private void OnLevelFinishedLoading(Scene scene, LoadSceneMode mode)
    {
        // Guitar scenes offer an interstitial and pass HideLoadingScreen along as its callback;
        // the rhythm game's two scenes skip the ad and uncover at once.
        if (scene.Name != Scenes.DemoGuitar.ToString() && scene.Name != DemoGuitarSplashSceneName)
            Node.Runtime.Platform.Advertising.TryShowInterstitial(false, HideLoadingScreen);
        else
            HideLoadingScreen();
    }

    /// <summary>The house-ad layer calls this when a full-screen ad closes: the moment to ask for a rating.</summary>
    public void OnInterstitialAdClosed() => RateUsManager.CheckShowPopUp();

    public void HideLoadingScreen()
    {
        LoadingScreen?.Hide();
        // Reads the active scene's name rather than currentScene, which does not follow the move
        // into the rhythm game. Only the two guitar modes carry a banner.
        var active = Node.Runtime.Scenes.ActiveScene.Name;
        if (active == "ChordModeScene" || active == "SoloModeScene") Node.Runtime.Platform.Advertising.ShowBanner();
        else Node.Runtime.Platform.Advertising.HideBanner();
    }

    public void CheckAutoRotation()
    {
        // The fixed side is set first and auto-rotation then overrides it if enabled. With the
        // setting off, a last orientation of LandscapeLeft locks left, and any other value,
        // portrait included, locks right.
        Screen.Orientation = lastOrientation == DeviceOrientation.LandscapeLeft ? ScreenOrientation.LandscapeLeft : ScreenOrientation.LandscapeRight;
        if (Settings.GetBoolValue(Settings.SettingsValuesNames.AutoRotation)) Screen.Orientation = ScreenOrientation.AutoRotation;
    }

    /// <summary>
    /// Only records the orientation; the screen itself changes when CheckAutoRotation next runs.
    /// </summary>
    public void DeviceChange_OnOrientationChange(DeviceOrientation orientation) => lastOrientation = orientation;

    public static void OpenUrl(string url) => Runtime.Current.Platform.Links.Open(url);
}
