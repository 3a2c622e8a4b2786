using Raylib_cs;

var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
Raylib.InitWindow(1280, 720, "Baseline");
Raylib.SetTargetFPS(60);
var image = Raylib.GenImageGradientLinear(1280, 720, 0, Color.DarkBrown, Color.Beige);
var texture = Raylib.LoadTextureFromImage(image);
while (!Raylib.WindowShouldClose() && Raylib.GetTime() < seconds)
{
    Raylib.BeginDrawing();
    Raylib.DrawTexture(texture, 0, 0, Color.White);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
