using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Harrowmeade.Game;
using Harrowmeade.Hosting;
using Harrowmeade.Platform;
using Harrowmeade.Rendering;
using Raylib_cs;
using Material = Harrowmeade.Platform.Material;
using Transform = Harrowmeade.Platform.Transform;

namespace Harrowmeade.Bench;

/// <summary>
/// Times a frame of the demo battlefield with 10,000 balls against the same frame without balls, and a frame
/// that only clears and presents, in a real window (under Xvfb on a machine without a screen). With --probe it
/// instead draws marked spheres and prints where the cameras say they are, for the desktop tests to find in the
/// picture; with --field-check it checks the minimap's still-mesh picture the same way.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        int balls = 10_000, frames = 120;
        string? screenshot = null, probe = null, fieldCheck = null, spriteCheck = null;
        double live = 0;
        bool closeUp = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--balls" when i + 1 < args.Length: balls = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
                case "--probe" when i + 1 < args.Length: probe = args[++i]; break;
                case "--field-check" when i + 1 < args.Length: fieldCheck = args[++i]; break;
                case "--sprite-check" when i + 1 < args.Length: spriteCheck = args[++i]; break;
                case "--close-up": closeUp = true; break;
                case "--live" when i + 1 < args.Length: live = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: Harrowmeade.Bench render [--balls N] [--frames N] [--screenshot FILE] [--probe FILE] [--live SECONDS] [--close-up] [--field-check DIR] [--sprite-check FILE]");
                    return 2;
            }
        }
        if (!DesktopWindow.HasDisplay())
        {
            Console.Error.WriteLine("render needs a display: run it under Xvfb (Xvfb :99 & DISPLAY=:99 ...)");
            return 2;
        }
        DebugLog.EchoToConsole = false;
        using var window = new DesktopWindow("Harrowmeade render bench", 1280, 720, resizable: false);
        using var renderer = new FrameRenderer(FrameRenderer.DefaultAssetsDir);
        if (probe is not null) return Probe(window, renderer, probe);
        if (fieldCheck is not null) return FieldCheck(window, renderer, fieldCheck);
        if (spriteCheck is not null) return SpriteCheck(window, renderer, spriteCheck);
        if (live > 0) return Live(window, renderer, balls, live, screenshot, closeUp);
        return Measure(window, renderer, balls, frames, screenshot);
    }

    private static int Measure(DesktopWindow window, FrameRenderer renderer, int balls, int frames, string? screenshot)
    {
        var scenes = new SceneRegistry()
            .Add(0, "Balls", () => DemoScene.Build(balls))
            .Add(1, "Empty", () => DemoScene.Build(0));
        using var engine = new Engine(scenes);
        window.Attach(engine);
        engine.Clock.TargetFrameRate = 0;

        var (emptyMs, _, _) = Time(engine, window, renderer, 1, frames, null);
        var (ballMs, drawAlloc, drawn) = Time(engine, window, renderer, 0, frames, screenshot);
        double bare = GameBench.BareFrame();
        double ratio = emptyMs > 0 ? ballMs / emptyMs : 0;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench=render balls={balls} drawn_spheres={drawn} frame_ms={ballMs:0.00} empty_frame_ms={emptyMs:0.00} ratio={ratio:0.00} alloc_bytes_per_frame={drawAlloc} bare_frame_ms={bare:0.00}"));
        return 0;
    }

    /// <summary>The demo at the normal frame rate with mouse and keys, for trying the widgets by hand or by script.</summary>
    private static int Live(DesktopWindow window, FrameRenderer renderer, int balls, double seconds, string? screenshot, bool closeUp)
    {
        using var engine = new Engine(new SceneRegistry().Add(0, "Demo", () =>
        {
            DemoScene.Build(balls, closeUp: closeUp);
            new GameObject("FPSShow").AddComponent<FPSShow>();
        }));
        window.Attach(engine);
        engine.LoadSceneNow(0);
        var sw = Stopwatch.StartNew();
        while (!window.CloseRequested && sw.Elapsed.TotalSeconds < seconds)
            Frame(engine, window, renderer, sw.Elapsed.TotalSeconds + 0.05 >= seconds ? screenshot : null);
        return 0;
    }

    /// <summary>Mean milliseconds of a whole frame (engine step, drawing, presenting) and the drawing's allocations per frame.</summary>
    private static (double Ms, long Alloc, int Drawn) Time(Engine engine, DesktopWindow window, FrameRenderer renderer, int scene, int frames, string? screenshot)
    {
        engine.LoadSceneNow(scene);
        for (int i = 0; i < 30; i++) Frame(engine, window, renderer, null);
        long alloc = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) alloc += Frame(engine, window, renderer, i == frames - 1 ? screenshot : null);
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, alloc / frames, renderer.World.SphereCount);
    }

    private static long Frame(Engine engine, DesktopWindow window, FrameRenderer renderer, string? screenshot)
    {
        float dt = window.BeginFrame(engine);
        engine.Frame(dt > 0 ? dt : 1f / 60);
        Raylib.BeginDrawing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Draw(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), dt);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        if (screenshot is not null) FrameRenderer.SaveScreenshot(screenshot);
        Raylib.EndDrawing();
        return used;
    }

    /// <summary>An orthographic camera looking straight down from <paramref name="position"/>, framed in a corner like the game's minimap.</summary>
    private static Platform.Camera FramedMiniCamera(Vector3 position, RectF viewport)
    {
        var b = new GameObject("Mini Camera");
        b.Transform.Position = position;
        b.Transform.LocalRotation = Transform.Euler(90, 0, 0);
        var mini = b.AddComponent<Platform.Camera>();
        mini.Projection = Projection.Orthographic;
        mini.OrthographicSize = 20;
        mini.Viewport = viewport;
        mini.Depth = 1;
        mini.Framed = true;
        mini.Background = Platform.Color.Black;
        return mini;
    }

    /// <summary>
    /// A white sphere for the game camera and a green one for a framed mini camera in a corner, on black.
    /// Prints "probe NAME x=.. y=.." with the screen points the cameras compute for them.
    /// </summary>
    private static int Probe(DesktopWindow window, FrameRenderer renderer, string file)
    {
        Platform.Camera? main = null, mini = null;
        var white = new Vector3(6, 1.5f, 9);
        var green = new Vector3(103, 0, 96);
        var scenes = new SceneRegistry().Add(0, "Probe", () =>
        {
            Marker(white, new Platform.Color(1, 1, 1), 1.2f);
            Marker(green, new Platform.Color(0, 1, 0), 3f);
            var floor = new GameObject("Floor");
            floor.Transform.LocalScale = new Vector3(40, 0.2f, 40);
            floor.Transform.Position = new Vector3(0, -0.6f, 0);
            floor.AddComponent<MeshRenderer>().Material = new Material("Floor", new Platform.Color(0.2f, 0.05f, 0.05f));

            var a = new GameObject("Main Camera");
            a.Transform.Position = new Vector3(-4, 14, -12);
            a.Transform.LookAt(new Vector3(2, 0, 4));
            main = a.AddComponent<Platform.Camera>();
            main.Background = Platform.Color.Black;

            mini = FramedMiniCamera(new Vector3(100, 40, 100), new RectF(0.7f, 0.05f, 0.25f, 0.35f));
        });
        using var engine = new Engine(scenes);
        window.Attach(engine);
        engine.LoadSceneNow(0);
        for (int i = 0; i < 3; i++) Frame(engine, window, renderer, i == 2 ? file : null);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var pw = main!.WorldToScreenPoint(white, w, h);
        var pg = mini!.WorldToScreenPoint(green, w, h);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe white x={pw.X:0.0} y={pw.Y:0.0}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe green x={pg.X:0.0} y={pg.Y:0.0}"));
        return 0;
    }

    /// <summary>
    /// The framed mini camera over a red floor with a white box sliding across it. Counts how often the camera's
    /// still-mesh picture is drawn while nothing changes, after the floor turns blue, after a zoom and after a
    /// viewport change, and saves a picture after each step (DIR/recolour.png, zoom.png, viewport.png). Prints
    /// "field idle=.. recolour=.. zoom=.. viewport=.. pulse=.." (pulse: redraws over eight short moves of a mesh
    /// that stands still between them) and, per picture, where the floor's centre and the box are.
    /// </summary>
    private static int FieldCheck(DesktopWindow window, FrameRenderer renderer, string dir)
    {
        Directory.CreateDirectory(dir);
        Platform.Camera? mini = null;
        Material? floorMaterial = null;
        GameObject? box = null, marker = null;
        var floorCentre = new Vector3(100, 0, 100);
        var scenes = new SceneRegistry().Add(0, "Field", () =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.LocalScale = new Vector3(30, 0.2f, 30);
            floor.Transform.Position = floorCentre;
            floorMaterial = new Material("Floor", new Platform.Color(0.8f, 0.05f, 0.05f), Shading.Unlit);
            floor.AddComponent<MeshRenderer>().Material = floorMaterial;
            box = new GameObject("Box");
            box.Transform.LocalScale = new Vector3(3, 3, 3);
            box.AddComponent<MeshRenderer>().Material = new Material("Box", new Platform.Color(1, 1, 1), Shading.Unlit);
            // Pulses now and then, as a base's spawn marker does.
            marker = new GameObject("Marker");
            marker.Transform.Position = floorCentre + new Vector3(8, 0.5f, -8);
            marker.Transform.LocalScale = new Vector3(2, 0.1f, 2);
            marker.AddComponent<MeshRenderer>().Material = new Material("Marker", new Platform.Color(0.1f, 0.9f, 0.1f), Shading.Unlit);

            var a = new GameObject("Main Camera");
            a.Transform.Position = new Vector3(0, 10, -10);
            a.Transform.LookAt(new Vector3(0, 0, 0));
            a.AddComponent<Platform.Camera>().Background = Platform.Color.Black;

            mini = FramedMiniCamera(floorCentre + new Vector3(0, 40, 0), new RectF(0.6f, 0.1f, 0.35f, 0.6f));
        });
        using var engine = new Engine(scenes);
        window.Attach(engine);
        engine.LoadSceneNow(0);
        int frame = 0;
        void Frames(int n, string? shot = null)
        {
            for (int i = 0; i < n; i++)
            {
                frame++;
                box!.Transform.Position = floorCentre + new Vector3(-10 + (frame % 200) * 0.1f, 1, 5);
                Frame(engine, window, renderer, i == n - 1 ? shot : null);
            }
        }
        int Redraws() => renderer.FieldOf(mini!)?.Redraws ?? 0;
        void Where(string name)
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var f = mini!.WorldToScreenPoint(floorCentre, w, h);
            var b = mini.WorldToScreenPoint(box!.Transform.Position, w, h);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"where {name} floor_x={f.X:0.0} floor_y={f.Y:0.0} box_x={b.X:0.0} box_y={b.Y:0.0}"));
        }

        // Long enough for the floor to count as standing still and be drawn into the picture.
        Frames(60);
        int before = Redraws();
        Frames(30);
        int idle = Redraws() - before;
        before = Redraws();
        floorMaterial!.Color = new Platform.Color(0.05f, 0.1f, 0.9f);
        Frames(40, Path.Combine(dir, "recolour.png"));
        Where("recolour");
        int recolour = Redraws() - before;
        before = Redraws();
        mini!.OrthographicSize = 40;
        Frames(2, Path.Combine(dir, "zoom.png"));
        Where("zoom");
        int zoom = Redraws() - before;
        before = Redraws();
        mini.Viewport = new RectF(0.05f, 0.3f, 0.3f, 0.5f);
        Frames(2, Path.Combine(dir, "viewport.png"));
        Where("viewport");
        int viewport = Redraws() - before;
        // Eight pulses of five frames, forty frames apart: longer apart than a mesh must stand to join the picture.
        Frames(60);
        before = Redraws();
        for (int pulse = 0; pulse < 8; pulse++)
        {
            for (int i = 0; i < 5; i++)
            {
                float grow = 2 + 0.3f * (i + 1);
                marker!.Transform.LocalScale = new Vector3(grow, 0.1f, grow);
                Frames(1);
            }
            marker!.Transform.LocalScale = new Vector3(2, 0.1f, 2);
            Frames(40);
        }
        int pulses = Redraws() - before;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"field idle={idle} recolour={recolour} zoom={zoom} viewport={viewport} pulse={pulses}"));
        return 0;
    }

    /// <summary>
    /// World sprites on black, past what one draw call of sprites can hold: 20,000 dim ones in view first, then
    /// a red square (its own texture, in the second batch of sprites), a green diamond from the atlas, and a
    /// blue bar whose middle lies left of the view while its right half is in it. Saves FILE and prints
    /// "sprite NAME x=.. y=.." for a point each must cover.
    /// </summary>
    private static int SpriteCheck(DesktopWindow window, FrameRenderer renderer, string file)
    {
        Platform.Camera? main = null;
        var red = new Vector3(-3, 2, 10);
        var green = new Vector3(3, 2, 10);
        // The view reaches x = ±10.3 at z = 10 (60° high, 16:9); the bar's middle is outside it.
        var bar = new Vector3(-11.5f, -2, 10);
        var scenes = new SceneRegistry().Add(0, "Sprites", () =>
        {
            var a = new GameObject("Main Camera");
            a.Transform.Position = Vector3.Zero;
            main = a.AddComponent<Platform.Camera>();
            main.Background = Platform.Color.Black;
            var dim = new Sprite("Dim", SpriteShape.Circle, new Platform.Color(0.2f, 0.2f, 0.2f));
            for (int i = 0; i < 20_000; i++)
                Quad(new Vector3(-6 + i % 200 * 0.06f, -5 + i / 200 * 0.02f, 10), dim, 0.05f, 0.05f);
            Quad(red, new Sprite("Red", SpriteShape.Square, new Platform.Color(1, 0, 0)), 1.5f, 1.5f);
            Quad(green, new Sprite("Green", SpriteShape.Diamond, new Platform.Color(0, 1, 0)), 1.5f, 1.5f);
            Quad(bar, new Sprite("Blue", SpriteShape.Square, new Platform.Color(0, 0.4f, 1)), 4, 1);
        });
        using var engine = new Engine(scenes);
        window.Attach(engine);
        engine.LoadSceneNow(0);
        for (int i = 0; i < 3; i++) Frame(engine, window, renderer, i == 2 ? file : null);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        void Print(string name, Vector3 at)
        {
            var p = main!.WorldToScreenPoint(at, w, h);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sprite {name} x={p.X:0.0} y={p.Y:0.0}"));
        }
        Print("red", red);
        Print("green", green);
        // A point on the bar's right end, inside the view.
        Print("blue", bar + new Vector3(1.6f, 0, 0));
        return 0;
    }

    private static void Quad(Vector3 at, Sprite sprite, float width, float height)
    {
        var go = new GameObject(sprite.Name);
        go.Transform.Position = at;
        var s = go.AddComponent<SpriteRenderer>();
        s.Sprite = sprite;
        s.Size = new Vector2(width, height);
    }

    private static void Marker(Vector3 at, Platform.Color color, float diameter)
    {
        var go = new GameObject("Marker");
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(diameter, diameter, diameter);
        var m = go.AddComponent<MeshRenderer>();
        m.Mesh = MeshKind.Sphere;
        m.Material = new Material("Marker", color, Shading.Unlit);
    }
}
