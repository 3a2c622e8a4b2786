using Fretwork.Engine;
using Fretwork.Engine.UI;
using Utils;

namespace GuitarGame.Game;

/// <summary>
/// The stage picture behind the play field. An upright picture fills the screen's width; a wide one
/// fills its height and its node's x scale lets the horizontal idle clip pan across it. Re-scales
/// whenever the game camera re-frames.
/// </summary>
public class BackgroundController : Behaviour
{
    public enum BgAnimations { BackgroundIdle = 0, BackgroundHorizontalIdle = 1 }

    public const string TexturesFolder = "Textures/";
    /// <summary>World width of a 1024-pixel picture at 100 pixels per unit.</summary>
    public const float PictureUnits = 10.24f;
    private const float WideReference = 23.71968f;

    public SpriteRenderer bgSprite;
    public BgAnimations currentBgType;
    public Camera gameCamera;
    public AnimationPlayer animator;

    protected override void OnEnable() => CameraController.OnUpdate += OnCameraUpdate;

    protected override void OnDisable() => CameraController.OnUpdate -= OnCameraUpdate;

    public void LoadBg(string atlasName, string spriteName)
    {
        if (bgSprite == null || string.IsNullOrEmpty(atlasName)) return;
        var store = Node.Runtime.Resources;
        if (!store.HasLoader<SpriteSheet>()) SpriteSheet.Register(store);
        var sheet = store.Load<SpriteSheet>(TexturesFolder + atlasName);
        var sprite = sheet?.Sprites.FirstOrDefault(s => s.Name == spriteName);
        if (sprite == null)
        {
            Log.Warning("Background sprite not found: " + TexturesFolder + atlasName + " / " + spriteName);
        }
        else
        {
            bgSprite.Sprite = sprite;
        }
        if (bgSprite.Sprite == null) return;
        var size = bgSprite.Sprite.WorldSize;
        currentBgType = size.X / size.Y > 1 ? BgAnimations.BackgroundHorizontalIdle : BgAnimations.BackgroundIdle;
        animator?.Play(currentBgType.ToString());
        UpdateSize();
    }

    /// <summary>
    /// Scales the picture to what the camera sees. The picture is drawn as if 10.24 units on its
    /// long side (1024 pixels at 100 per unit), whatever its file size.
    /// </summary>
    public void UpdateSize()
    {
        if (bgSprite?.Sprite == null || gameCamera == null) return;
        var h = gameCamera.ViewHeight;
        var aspect = gameCamera.Aspect;
        var picture = bgSprite.Sprite.WorldSize;
        if (currentBgType == BgAnimations.BackgroundIdle)
        {
            var s = h * aspect / PictureUnits;
            Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
            bgSprite.Transform.LocalScale = System.Numerics.Vector3.One;
            bgSprite.Size = new System.Numerics.Vector2(PictureUnits, PictureUnits * picture.Y / picture.X);
        }
        else
        {
            var s = h / PictureUnits;
            var k = WideReference / (h * aspect);
            Transform.LocalScale = new System.Numerics.Vector3(k * s, s, 1);
            bgSprite.Transform.LocalScale = new System.Numerics.Vector3(1 / k, 1, 1);
            bgSprite.Size = new System.Numerics.Vector2(PictureUnits * picture.X / picture.Y, PictureUnits);
        }
    }

    public void OnCameraUpdate() => UpdateSize();

}
