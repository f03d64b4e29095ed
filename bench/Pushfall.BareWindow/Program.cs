using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The floor for start-up: the game's window (same size and title, resizable, vsync; 4x MSAA with --msaa) with a
// bold font loaded at 48 px, a 3x3 grid of cubes and a line of text drawn once, and nothing else. With --loop SECONDS
// it draws that frame again and again at 60 frames a second, paced as the game paces its own, for the floor of a
// frame's work; the work of each frame (in milliseconds, before its wait) goes to the file PUSHFALL_FRAME_TIMES names.
var msaa = args.Contains("--msaa");
var loop = Array.IndexOf(args, "--loop") is var at and >= 0 && at + 1 < args.Length
    ? double.Parse(args[at + 1], CultureInfo.InvariantCulture)
    : 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
Raylib.InitWindow(540, 960, "Pushfall");
if (!Raylib.IsWindowReady())
    return 1;
const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
var font = File.Exists(FontPath) ? Raylib.LoadFontEx(FontPath, 48, null, 0) : Raylib.GetFontDefault();
var camera = new Camera3D(new Vector3(1, 1, 7), new Vector3(1, 1, 0), Vector3.UnitY, 60, CameraProjection.Perspective);
var work = new List<double>();
var clock = Stopwatch.StartNew();
var frameStart = 0.0;
do
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(27, 31, 58, 255));
    Raylib.BeginMode3D(camera);
    for (var x = 0; x < 3; x++)
        for (var y = 0; y < 3; y++)
            Raylib.DrawCube(new Vector3(x, y, 0), 0.88f, 0.88f, 0.3f, new Color(240, 200, 120, 255));
    Raylib.EndMode3D();
    Raylib.DrawTextEx(font, "Score: 0", new Vector2(30, 30), 48, 1, Color.White);
    Raylib.EndDrawing();
    if (loop <= 0)
        break;
    var now = clock.Elapsed.TotalSeconds;
    work.Add((now - frameStart) * 1000);
    var wait = frameStart + 1.0 / 60 - now;
    if (wait > 0.001)
        Thread.Sleep(TimeSpan.FromSeconds(wait));
    frameStart = clock.Elapsed.TotalSeconds;
}
while (frameStart < loop && !Raylib.WindowShouldClose());
if (Environment.GetEnvironmentVariable("PUSHFALL_FRAME_TIMES") is { Length: > 0 } file && work.Count > 0)
    File.WriteAllLines(file, work.ConvertAll(w => w.ToString("F3", CultureInfo.InvariantCulture)));
Raylib.UnloadFont(font);
Raylib.CloseWindow();
return 0;
