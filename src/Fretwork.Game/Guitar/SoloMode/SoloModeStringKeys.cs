using System.Numerics;
using Fretwork.Engine;

namespace Guitar.SoloMode;

/// <summary>Keyboard play at a computer: keys 1 to 6 pluck open strings 0 to 5, struck in the middle of the view.</summary>
public class SoloModeStringKeys : Behaviour
{
    private static readonly string[] Keys = { "1", "2", "3", "4", "5", "6" };

    private SoloModeStringsTouch touch;

    protected override void Awake() => touch = GetComponent<SoloModeStringsTouch>();

    protected override void Update()
    {
        if (touch == null) return;
        for (var s = 0; s < Keys.Length && s < touch.Strings.Count; s++)
        {
            if (!Input.GetKeyDown(Keys[s])) continue;
            var x = Camera.Main?.Transform.Position.X ?? 0f;
            touch.PlayAt(new FretTouchResult(s, 0), new Vector2(x, touch.Strings[s].RestY(x)));
        }
    }
}
