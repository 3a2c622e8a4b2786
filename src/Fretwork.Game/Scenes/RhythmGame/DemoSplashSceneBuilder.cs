using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using GuitarGame.Game;
using ZentharGUI.Kit;
using static Fretwork.Game.Scenes.RhythmGame.GameUi;

namespace Fretwork.Game.Scenes.RhythmGame;

/// <summary>
/// The rhythm game's splash "DemoGuitarSplash": the game's pick logo over the stage backdrop, shown
/// on the way into the game and back out of it. On the way in it offers the latency calibration,
/// which holds the splash until the player is done.
/// </summary>
public static class DemoSplashSceneBuilder
{
    public sealed record Parts(DemoSplashController Controller, Node Icon, Node CalibrateButton);

    public static Parts Build()
    {
        var cameraNode = new Node("Main Camera") { Tag = "MainCamera" };
        cameraNode.Transform.LocalPosition = new Vector3(0, 0, -10);
        cameraNode.AddComponent<Camera>(c => c.BackgroundColor = Theme.BackdropBottom);

        var art = GameArt.ForCurrentRuntime();
        var canvas = Canvas("SplashCanvas", 0);
        var background = Stretch(canvas, "Background");
        Fill(background, Theme.Backdrop, Theme.BackdropBottom);
        var glow = Box(canvas, "Glow", new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(760, 760));
        glow.AddComponent<Image>(i => { i.Sprite = art.Glow; i.Color = Accent.WithAlpha(0.35f); });

        var icon = Box(canvas, "Icon", new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(300, 300));
        icon.AddComponent<Image>(i => i.Sprite = art.Pick);
        icon.SetActive(false);

        TextBox(canvas, "Title", "Riff Quest", new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(640, 80), TitleSize, Ink, bold: true, textId: "Riff Quest");
        TextBox(canvas, "Subtitle", "Get ready…", new Vector2(0.5f, 0.36f), new Vector2(0, -62), new Vector2(640, 44), BodySize, MutedInk, textId: "Get ready");
        TextBox(canvas, "Brand", "Fretwork", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(400, 40), SmallSize + 4, Accent, bold: true);

        var controller = canvas.AddComponent<DemoSplashController>(c => c.icon = icon);
        var calibrate = Button(canvas, "Calibrate", "Calibrate latency", new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(380, ButtonHeight * 0.8f), false,
            () =>
            {
                controller.isHeld = true;
                CalibrationScreenBuilder.Open(() => controller.isHeld = false);
            }).Node;
        // Leaving the game goes straight back to the guitar.
        calibrate.SetActive(!DemoSplashController.isBackToBaseScene);
        return new Parts(controller, icon, calibrate);
    }
}
