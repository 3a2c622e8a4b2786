/*
 * While enabled, receives GameModel's time deltas, adds them up as a fraction of the fall time,
 * and places the stripes that far between startPos and targetPosition.
 */
using System.Numerics;
using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>Scrolls a string's stripes down at the speed of the falling notes, wrapping every fall time.</summary>
public sealed class StringPathAnimation : Behaviour
{
    public Transform stripesTransform;
    public Vector3 startPos = new(0, NoteController.START_Y, 0);
    public Vector3 targetPosition = new(0, NoteController.HIT_LINE_Y, 0);
    public float time;

    private ModelFloatAction onDelta;

    protected override void Awake()
    {
        stripesTransform = Node.Find("Stripes")?.Transform;
        onDelta = Move;
    }

    protected override void OnEnable() => GameModel.OnDeltaTimeChange += onDelta;

    protected override void OnDisable() => GameModel.OnDeltaTimeChange -= onDelta;

    public void Move(float deltaTime)
    {
        time += deltaTime / GameModel.FALLING_TIME_DOTS;
        // Subtracting 1 instead of resetting to 0 keeps the overshoot, so the scroll stays in
        // step: 1.03 continues at 0.03.
        if (time > 1) time -= 1;
        if (stripesTransform == null) return;
        var p = stripesTransform.LocalPosition;
        stripesTransform.LocalPosition = new Vector3(p.X, startPos.Y + (targetPosition.Y - startPos.Y) * time, p.Z);
    }
}
