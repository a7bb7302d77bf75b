using Raylib_cs;

// Opens a 1280×720 window the way the game does, clears and presents one frame, and exits: the least any
// Raylib-cs program pays to show a first picture, against which the game's start-up is measured.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "LotPilot");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(12, 14, 20, 255));
Raylib.DrawText("LotPilot", 40, 40, 40, Color.White);
Raylib.EndDrawing();
double sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
Console.WriteLine($"Bare window: first picture {sinceStart:0} ms after the process started.");
Raylib.CloseWindow();
