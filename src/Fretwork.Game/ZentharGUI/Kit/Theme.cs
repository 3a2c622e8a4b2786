using Fretwork.Engine;

namespace ZentharGUI.Kit;

/// <summary>
/// The look every screen shares: palette, text sizes, sorting layers and orders, and the sizes of
/// the widgets. Screens take their colours and sizes from here so a change of look is made once.
/// </summary>
public static class Theme
{
    // --- palette -----------------------------------------------------------------------------------

    /// <summary>The warm orange of primary buttons, rules and highlights.</summary>
    public static readonly Color Accent = Color.FromBytes(247, 148, 30);
    /// <summary>A lighter accent, for the warm end of sparkles.</summary>
    public static readonly Color AccentLight = Color.FromBytes(255, 214, 150);
    /// <summary>Light text and glyphs on dark faces.</summary>
    public static readonly Color Ink = Color.FromBytes(245, 238, 228);
    /// <summary>Text and glyphs on accent pills of the guitar-mode screens.</summary>
    public static readonly Color DarkInk = Color.FromBytes(34, 22, 12);
    /// <summary>Text on accent faces of the title cards, the banner and the gallery.</summary>
    public static readonly Color CardInk = Color.FromBytes(30, 20, 12);
    /// <summary>Marks something switched off (the drum loop's slash).</summary>
    public static readonly Color Off = Color.FromBytes(236, 96, 58);

    /// <summary>Top of raised surfaces (bars, panels, windows).</summary>
    public static readonly Color Raised = Color.FromBytes(46, 35, 29);
    /// <summary>Bottom of raised surfaces.</summary>
    public static readonly Color Sunken = Color.FromBytes(26, 20, 17);
    /// <summary>Slider tracks, tick boxes and other controls on a panel.</summary>
    public static readonly Color Control = Color.FromBytes(70, 54, 44);
    /// <summary>Face of round and secondary pill buttons.</summary>
    public static readonly Color Face = Color.FromBytes(58, 45, 37);
    /// <summary>Plain panels of the gallery.</summary>
    public static readonly Color Panel = Color.FromBytes(58, 44, 36);

    /// <summary>Title-card backdrop gradient, top and bottom (the bottom also clears the splash).</summary>
    public static readonly Color Backdrop = Color.FromBytes(38, 28, 24);
    public static readonly Color BackdropBottom = Color.FromBytes(14, 11, 10);
    /// <summary>Clear colour of the gallery and of the neck's camera.</summary>
    public static readonly Color GalleryBackground = Color.FromBytes(24, 18, 15);
    public static readonly Color NeckBackground = Color.FromBytes(10, 8, 8);

    /// <summary>Banner strip gradient.</summary>
    public static readonly Color BannerStrip = Color.FromBytes(34, 26, 22);
    public static readonly Color BannerStripBottom = Color.FromBytes(18, 14, 12);

    /// <summary>Darkens the accent toward the bottom of a big accent button (title cards, banner).</summary>
    public static readonly Color CardButtonShade = new(0.78f, 0.7f, 0.62f);
    public static readonly Color BannerButtonShade = new(0.8f, 0.72f, 0.64f);
    /// <summary>Multiplies a face while it is held down.</summary>
    public static readonly Color PressedShade = new(0.75f, 0.75f, 0.75f);

    /// <summary>What a window puts over the screen behind it.</summary>
    public static readonly Color WindowDim = new(0.02f, 0.015f, 0.01f, 0.62f);
    /// <summary>The loading overlay's shade.</summary>
    public static readonly Color LoadingShade = Color.FromBytes(20, 15, 12, 235);
    /// <summary>The soft shadow under a bar, fading to nothing.</summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.38f);
    public static readonly Color Transparent = new(0f, 0f, 0f, 0f);
    /// <summary>Opacity kept by a control this machine cannot honour.</summary>
    public const float UnavailableAlpha = 0.45f;
    /// <summary>Invisible but hit-testable face of a pointer control.</summary>
    public static readonly Color HitOnly = new(1f, 1f, 1f, 0f);

    /// <summary>Colours of the instrument drawn in code: strings, binding and pickups.</summary>
    public static class Instrument
    {
        public static readonly Color PlainSteel = Color.FromBytes(236, 238, 244);
        public static readonly Color WoundNickel = Color.FromBytes(222, 212, 190);
        /// <summary>A string's shadow; each mode sets how dark.</summary>
        public static readonly Color StringShade = new(0f, 0f, 0f, 1f);
        public static readonly Color Binding = Color.FromBytes(232, 222, 192);
        public static readonly Color Pickup = Color.FromBytes(22, 20, 20);
    }

    // --- text sizes (world units of the screen's camera) ------------------------------------------

    public static class Fonts
    {
        /// <summary>A short hint under a control's label.</summary>
        public const float Hint = 0.16f;
        public const float MenuHint = 0.14f;
        public const float Caption = 0.2f;
        public const float Section = 0.22f;
        public const float Row = 0.24f;
        public const float Tick = 0.25f;
        public const float Button = 0.26f;
        public const float Body = 0.27f;
        public const float WindowTitle = 0.42f;
        public const float PanelTitle = 0.44f;

        public const float CardTitle = 1.2f;
        public const float CardSubtitle = 0.42f;
        public const float CardButton = 0.34f;
        public const float CardKeyHint = 0.17f;
        public const float CardBrand = 0.3f;
        public const float CardWrapWidth = 14f;
        public const float Logo = 1.4f;
        public const float Tagline = 0.4f;
        public const float Loading = 0.5f;
        public const float SplashLoading = 0.26f;

        /// <summary>Banner texts, as a share of the banner's height in pixels.</summary>
        public const float BannerShare = 0.34f;
    }

    // --- sorting ----------------------------------------------------------------------------------

    public static class Layers
    {
        public const string Background = "Background";
        public const string Default = "Default";
        public const string Foreground = "Foreground";
        public const string Effects = "Effects";
        public const string UI = "UI";
    }

    /// <summary>Base orders on the interface layer; a widget draws its parts at base, base + 1, ….</summary>
    public static class Orders
    {
        public const int Bar = 0;
        public const int BarButtons = 10;
        public const int StripShade = 40;
        public const int Menu = 60;
        public const int Panel = 100;
        public const int Window = 200;

        /// <summary>The loading overlay and the banner, on their own cameras.</summary>
        public const int Loading = 100;
        public const int Banner = 200;
        /// <summary>The splash, on a camera above both while it covers the first load.</summary>
        public const int Splash = 300;
    }

    // --- widget sizes -----------------------------------------------------------------------------

    public static class Sizes
    {
        /// <summary>Diameter of a bar's round buttons.</summary>
        public const float RoundButton = 0.6f;
        /// <summary>Share of a round button its glyph fills.</summary>
        public const float Glyph = 0.72f;
        /// <summary>Touch area of a round button relative to its face.</summary>
        public const float RoundTouch = 1.1f;
        public const float PillHeight = 0.56f;
        public const float AnswerHeight = 0.66f;
        public const float TickBox = 0.5f;
        public const float TickMark = 0.46f;
        public const float SliderWidth = 6.0f;
        public const float SliderHandle = 0.38f;
        /// <summary>Left and right edge of a panel's rows.</summary>
        public const float RowEdge = 3.0f;
    }
}
