using Fretwork.Engine;
using Guitar;
using Guitar.Art;
using ZentharGUI.Kit;
using static ZentharGUI.Kit.Widgets;

namespace Fretwork.Game.Scenes.SharedWindows;

/// <summary>
/// The windows the guitar modes open: the exit question, the rate-us request, the link that could not
/// be opened and chord mode's one-time hint.
/// </summary>
public static class GuitarWindowTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(ExitPopUp.PREFAB_PATH, () => BuildExit().Root);
        templates.Register(RateUsManager.PREFAB_PATH, () => BuildRateUs().Root);
        templates.Register(InfoPopup.PREFAB_PATH, () => BuildInfo().Root);
        templates.Register(LinkPopUp.PREFAB_PATH, () => BuildLink().Root);
    }

    /// <summary>The answer buttons' names are the ones <see cref="InfoPopup"/> acts on.</summary>
    public static WindowParts<InfoPopup> BuildInfo()
    {
        var neck = ScreenIcons.ForCurrentRuntime().SoloNeck;
        return Window<InfoPopup>("InfoPopup", "Info title", "Try solo mode", "Info text", "Play single notes, bends and slides on the whole neck.",
            new Answer("No", "Not now", -1.75f, 2.1f, false),
            new Answer("Yes", "Open solo mode", 1.25f, 3.3f, true, neck));
    }

    /// <summary>The link goes into the window's text; the Copy label tells when the link was copied.</summary>
    public static WindowParts<LinkPopUp> BuildLink()
    {
        var parts = Window<LinkPopUp>("LinkPopUp", "Link title", "Open this link in your browser", null, "",
            new Answer(LinkPopUp.CopyButton, LinkPopUp.CopyButton, -0.9f, 1.6f, false),
            new Answer(LinkPopUp.CloseButton, LinkPopUp.CloseButton, 0.9f, 1.6f, true));
        parts.Controller.linkText = parts.Text;
        parts.Controller.copyLabel = parts.Answers[0].GetComponentInChildren<TextRenderer>();
        return parts;
    }

    /// <summary>The answer buttons' names are the ones <see cref="ExitPopUp"/> acts on.</summary>
    public static WindowParts<ExitPopUp> BuildExit()
    {
        var star = ScreenIcons.ForCurrentRuntime().Star;
        return Window<ExitPopUp>("ExitPopUp", "Exit title", "Leaving so soon?", "Exit text", "Do you want to quit Fretwork?",
            new Answer("RateUs", "Rate us", -1.75f, 2.2f, false, star),
            new Answer("No", "No", 0.3f, 1.6f, false),
            new Answer("Yes", "Yes", 2.05f, 1.6f, true));
    }

    /// <summary>The answer buttons' names are the ones <see cref="RateUsPopUp"/> acts on.</summary>
    public static WindowParts<RateUsPopUp> BuildRateUs()
    {
        var star = ScreenIcons.ForCurrentRuntime().Star;
        return Window<RateUsPopUp>("RateUsPopUp", "Rate us title", "Enjoying Fretwork?", "Rate us text", "A rating helps other guitarists find us.",
            new Answer("RateUsDont", "Never", -2.35f, 1.3f, false),
            new Answer("RateUsNo", "Later", -0.85f, 1.5f, false),
            new Answer("RateUsYes", "Rate now", 1.6f, 2.8f, true, star));
    }
}
