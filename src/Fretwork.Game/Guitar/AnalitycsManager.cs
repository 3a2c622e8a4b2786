/*
 * Sends named events to the platform's analytics through one cached component, which the Instance
 * getter finds or creates and on which both LogEvent overloads run.
 */
using Fretwork.Engine;

namespace Guitar;

/// <summary>Thin front end over the platform's analytics events.</summary>
public class AnalitycsManager : Behaviour
{
    public enum CustomEvents
    {
        SceneLoaded = 0,
        RateUs = 1,
        OtherApp = 2,
    }

    public const string ErrorLogName = "ErrorLog";
    public const string ExceptionLogName = "ExceptionLog";

    private static readonly RuntimeLocal<AnalitycsManager> instance = new();

    /// <summary>Created on first use on the shell's object, so it lives as long as the shell.</summary>
    public static AnalitycsManager Instance
    {
        get
        {
            // A destroyed component can still sit in the field, so this test makes the next access
            // find or create a replacement.
            if (instance.Value is { IsDestroyed: false } live) return live;
            // Without a GameManager the component gets a node of its own that survives scene
            // changes.
            var host = GameManager.Instance?.Node ?? CreateOwnNode();
            instance.Value = host.GetComponent<AnalitycsManager>() ?? host.AddComponent<AnalitycsManager>();
            return instance.Value;
        }
    }

    private static Node CreateOwnNode()
    {
        var node = new Node("AnalitycsManager");
        Node.DontDestroyOnLoad(node);
        return node;
    }

    public static void Init() { }

    /// <summary>
    /// The event's name doubles as the data key: RateUs with "yes" sends event RateUs with {
    /// RateUs: "yes" }.
    /// </summary>
    public void LogEvent(CustomEvents customEvent, string singleValue) =>
        LogEvent(customEvent, new Dictionary<string, object> { [customEvent.ToString()] = singleValue });

    public void LogEvent(CustomEvents customEvent, IDictionary<string, object> eventData) =>
        Node.Runtime.Platform.Analytics.CustomEvent(customEvent.ToString(), eventData);
}
