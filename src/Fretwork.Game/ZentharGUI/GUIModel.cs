namespace ZentharGUI;

/// <summary>The action vocabulary of scene-manager buttons; each scene's GUI manager decides what an action does.</summary>
public static class GUIModel
{
    public enum GuiActions
    {
        None = 0,
        BackAction = 1,
        ChangeUIMode = 2,
        ShowHideFretNumbers = 3,
        MoreApps = 4,
        Settings = 5,
        ChangePlayMode = 6,
        Folders = 7,
        Metronome = 8,
        ChordsLibrary = 9,
        AboutUs = 10,
        Survey = 11,
        DownMenuButton = 12,
        AutoRotation = 13,
        PlayDrums = 14,
        Promo = 16,
        ResetAdsPreferences = 17,
    }
}
