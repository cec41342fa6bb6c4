using System.Globalization;
using Raylib_cs;

// The baseline of the start-up benchmark: the smallest Raylib-cs program with the app's window, a 60 fps loop that
// clears the window and draws a rectangle. With --timings FILE it writes when its first frame was on screen, as the
// app does (Unix milliseconds), and it runs until it is stopped.
string? timings = args.Length == 2 && args[0] == "--timings" ? args[1] : null;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Brisolo bare");
bool first = true;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(18, 22, 20, 255));
    Raylib.DrawRectangle(440, 260, 400, 200, new Color(40, 110, 60, 255));
    Raylib.EndDrawing();
    if (!first) continue;
    // The first frame is timed when it is presented, before the frame limiter starts waiting after each frame.
    first = false;
    var at = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
    if (timings != null) File.WriteAllText(timings, $"first-frame {at.ToString("F1", CultureInfo.InvariantCulture)}\n");
    Raylib.SetTargetFPS(60);
}
Raylib.CloseWindow();
