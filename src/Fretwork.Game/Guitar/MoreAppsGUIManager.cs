using Fretwork.Engine;
using ZentharGUI;

namespace Guitar;

/// <summary>
/// The more-apps screen: builds the list of the maker's other apps from its template; a card opens
/// the app's store page, every button but the back button is reported as <c>OtherApp</c>.
/// </summary>
public class MoreAppsGUIManager : Behaviour
{
    public const string AndroidListTemplate = "MoreAppsGUIAndroid";
    public const string StoreLinkPrefix = "market://details?id=";
    public const string BackButtonName = "UIBackButton";

    /// <summary>Button name → store identifier, from the deployment table.</summary>
    public static readonly IReadOnlyDictionary<string, string> AppsTable =
        ConstantsGitIgnore.OtherApps.ToDictionary(a => a.ButtonName, a => a.StoreId);

    public Node appsList;

    protected override void Awake()
    {
        appsList = Node.Runtime.Templates.Instantiate(AndroidListTemplate);
        if (appsList == null) Log.Error("Resource: " + AndroidListTemplate + " not found.");
        else appsList.Transform.SetParent(Transform, false);
    }

    protected override void OnEnable()
    {
        UIBaseButton.ButtonClicked += UIButtonTouchHandler;
        UIEscapeAction.OnEscape += Escape;
    }

    protected override void OnDisable()
    {
        UIBaseButton.ButtonClicked -= UIButtonTouchHandler;
        UIEscapeAction.OnEscape -= Escape;
    }

    public void UIButtonTouchHandler(object sender, EventArgs eventArgs)
    {
        if (sender is not UIBaseButton button) return;
        var name = button.Node.Name;
        if (name == BackButtonName)
        {
            Escape();
            return;
        }
        if (AppsTable.TryGetValue(name, out var storeId)) GameManager.OpenUrl(StoreLinkPrefix + storeId);
        AnalitycsManager.Instance.LogEvent(AnalitycsManager.CustomEvents.OtherApp, name);
    }

    public void Escape() => GameManager.Instance?.LoadLastOpenModeScene(true);
}
