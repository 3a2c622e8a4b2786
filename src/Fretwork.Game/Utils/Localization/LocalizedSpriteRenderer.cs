/*
 * Asks the manager for the sprite by atlas and sprite name at creation and, through the base
 * class, after a language load. A failed lookup leaves the present picture in place.
 */
using Fretwork.Engine;

namespace Utils.Localization;

/// <summary>Swaps its sprite renderer's picture for the current language's sprite of the same name in an atlas folder.</summary>
public class LocalizedSpriteRenderer : LocalizedResource
{
    public string atlasName;
    public string spriteName;
    public Sprite currentSpriteAssigned;
    public SpriteRenderer spriteRenderer;

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        currentSpriteAssigned = spriteRenderer?.Sprite;
        // Without a starting picture it only records the load count, so enabling it does not
        // trigger a lookup.
        if (currentSpriteAssigned != null) Resolve();
        else MarkResolved();
    }

    public void LoadSpriteFromResources()
    {
        if (spriteRenderer == null) return;
        var sprite = LocalizationManager.Instance.GetSpriteFromResources(this);
        if (sprite == null) return;
        spriteRenderer.Sprite = sprite;
        currentSpriteAssigned = sprite;
    }

    public override void ReloadResources() => LoadSpriteFromResources();
}
