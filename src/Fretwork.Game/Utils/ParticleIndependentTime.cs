using Fretwork.Engine;

namespace Utils;

/// <summary>
/// Drives its particle system (and the systems below it) by unscaled frame time, so the effect keeps
/// playing while the game's time scale is 0. The systems' own frame advance is switched off meanwhile,
/// so they are not advanced twice.
/// </summary>
public sealed class ParticleIndependentTime : Behaviour
{
    private ParticleSystem system;

    protected override void OnEnable()
    {
        system = GetComponent<ParticleSystem>();
        SetAutoAdvance(false);
    }

    protected override void OnDisable() => SetAutoAdvance(true);

    protected override void Update()
    {
        if (Component.IsAlive(system)) system.Simulate(Time.UnscaledDeltaTime, withChildren: true, restart: false);
    }

    private void SetAutoAdvance(bool value)
    {
        if (!Component.IsAlive(system)) return;
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.AutoAdvance = value;
    }
}
