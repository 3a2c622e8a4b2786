using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

public enum DrawStepKind { Clear, Mesh, Layer }

/// <summary>One thing to do when the frame is drawn: clear a viewport, draw a kept mesh, or draw a cached layer.</summary>
public readonly record struct DrawStep(DrawStepKind Kind, PixelBox Scissor, Color ClearColor, Mesh Mesh, CachedLayer Layer);

/// <summary>A mesh of a cached layer and the scissor it is drawn with.</summary>
public readonly record struct LayerPart(Mesh Mesh, PixelBox Scissor);

/// <summary>
/// A run of settled renderers drawn once into a texture and then shown as one quad. An opaque layer
/// starts with its camera's clear and covers the whole viewport; it is drawn without blending. Other
/// layers cover the pixels their meshes touch and are composed with premultiplied alpha, so drawing
/// the texture gives what drawing the meshes one after another would. <see cref="Stale"/> says the
/// texture must be drawn again before it is shown.
/// </summary>
public sealed class CachedLayer
{
    private readonly List<(Mesh Mesh, int Version, PixelBox Scissor)> members = new();
    private readonly List<LayerPart> parts = new();

    public CachedLayer(int slot) => Slot = slot;

    public int Slot { get; }
    public bool Opaque { get; private set; }
    public Color Background { get; private set; }
    public PixelBox Bounds { get; private set; }
    public bool Stale { get; set; } = true;
    public ReadOnlySpan<LayerPart> Parts => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parts);
    public long UsedFrame { get; internal set; }

    /// <summary>Sets the layer's contents; it turns stale only when they differ from what it holds.</summary>
    internal void Set(List<RetainedRenderer> run, List<PixelBox> scissors, int from, int to, bool opaque, Color background, PixelBox bounds)
    {
        var same = Opaque == opaque && Background == background && Bounds == bounds && members.Count == to - from;
        for (var i = from; same && i < to; i++)
        {
            var m = members[i - from];
            same = ReferenceEquals(m.Mesh, run[i].Mesh) && m.Version == run[i].Version && m.Scissor == scissors[i];
        }
        if (same) return;
        Stale = true;
        Opaque = opaque;
        Background = background;
        Bounds = bounds;
        members.Clear();
        parts.Clear();
        for (var i = from; i < to; i++)
        {
            members.Add((run[i].Mesh, run[i].Version, scissors[i]));
            parts.Add(new LayerPart(run[i].Mesh, scissors[i]));
        }
    }
}

/// <summary>What one frame draws, in order, and what it costs in pixels.</summary>
public sealed class DrawList
{
    internal readonly List<DrawStep> Steps = new();

    public IReadOnlyList<DrawStep> All => Steps;

    /// <summary>No enabled camera: the window shows the no-camera colour.</summary>
    public bool NoCamera { get; internal set; }

    /// <summary>Differs from the frame drawn before it (something moved, appeared, changed or went away).</summary>
    public bool Changed { get; internal set; }

    /// <summary>Renderers whose meshes were built again for this frame.</summary>
    public int MeshesRebuilt { get; internal set; }

    /// <summary>Pixels this frame fills (clears, meshes, layer quads and the drawing of stale layers).</summary>
    public double PixelsDrawn { get; internal set; }

    /// <summary>Pixels the same frame would fill with every renderer drawn directly.</summary>
    public double PixelsDirect { get; internal set; }

    internal void Reset()
    {
        Steps.Clear();
        NoCamera = false;
        Changed = false;
        MeshesRebuilt = 0;
        PixelsDrawn = 0;
        PixelsDirect = 0;
    }
}
