using System.Numerics;
using Raylib_cs;

// The floor of the game's start-up: a Raylib-cs window of the game's size that draws the game's reference area
// (1080 x 1920) into a texture, letterboxes it into the window like the game does, and quits after N frames.
var frames = args.Length >= 2 && args[0] == "--frames" && int.TryParse(args[1], out var n) ? n : 1;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Bare window");
if (!Raylib.IsWindowReady())
{
    return 3;
}

Raylib.SetTargetFPS(60);
var frame = Raylib.LoadRenderTexture(1080, 1920);
Raylib.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginTextureMode(frame);
    Raylib.ClearBackground(new Color(27, 31, 59, 255));
    Raylib.DrawRectangle(150, 1320, 780, 70, new Color(14, 18, 38, 255));
    Raylib.DrawRectangle(160, 1330, 40, 50, new Color(76, 201, 240, 255));
    Raylib.EndTextureMode();

    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    var scale = Math.Min(Raylib.GetScreenWidth() / 1080f, Raylib.GetScreenHeight() / 1920f);
    var dest = new Rectangle((Raylib.GetScreenWidth() - 1080 * scale) / 2f, (Raylib.GetScreenHeight() - 1920 * scale) / 2f, 1080 * scale, 1920 * scale);
    Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, 1080, -1920), dest, Vector2.Zero, 0f, Color.White);
    Raylib.EndDrawing();
}

Raylib.UnloadRenderTexture(frame);
Raylib.CloseWindow();
return 0;
