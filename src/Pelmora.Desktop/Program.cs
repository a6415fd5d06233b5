using System.Diagnostics;
using System.Globalization;
using Pelmora.Desktop;
using Pelmora.Engine;
using Pelmora.Media;

return Launcher.Run(args);

namespace Pelmora.Desktop
{
    /// <summary>Command line of the executable.</summary>
    internal sealed class LaunchOptions
    {
        public string? Scene;
        public string? ScreenshotPath;
        public float ScreenshotAfter = 2f;
        public int BenchFrames;
        public float BenchInputSeconds;
        /// <summary>Options a game module handles itself (e.g. --stage, --view-stage), name to value.</summary>
        public readonly Dictionary<string, string> Extra = new();

        public static LaunchOptions? Parse(string[] args, out string? error)
        {
            var o = new LaunchOptions();
            error = null;
            for (var i = 0; i < args.Length; i++)
            {
                string Next()
                {
                    if (i + 1 >= args.Length) throw new FormatException($"{args[i]} needs a value");
                    return args[++i];
                }
                try
                {
                    switch (args[i])
                    {
                        case "--scene": o.Scene = Next(); break;
                        case "--screenshot": o.ScreenshotPath = Next(); break;
                        case "--after": o.ScreenshotAfter = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--edit-room":
                            // a room folder, or its chapter and level numbers as two words
                            var room = Next();
                            if (i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out _)) room += " " + Next();
                            o.Extra["--edit-room"] = room;
                            break;
                        case "--bench-frames": o.BenchFrames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--bench-input": o.BenchInputSeconds = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                        default:
                            if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                                o.Extra[args[i]] = Next();
                            else if (args[i].StartsWith("--", StringComparison.Ordinal))
                                o.Extra[args[i]] = "";
                            else throw new FormatException($"unexpected argument '{args[i]}'");
                            break;
                    }
                }
                catch (FormatException ex)
                {
                    error = ex.Message;
                    return null;
                }
            }
            return o;
        }
    }

    internal static class Launcher
    {
        /// <summary>The scene the game opens with when none is named.</summary>
        public const string DefaultScene = TitleScene.Name;

        public static int Run(string[] args)
        {
            var startClock = Stopwatch.StartNew();
            if (args is ["--version"])
            {
                // The Windows release has no console of its own: print into the one it was started from.
                if (OperatingSystem.IsWindows()) AttachConsole(-1);
                Console.WriteLine($"{DesktopWindow.Title} {Application.version}");
                return 0;
            }
            var options = LaunchOptions.Parse(args, out var error);
            if (options == null)
            {
                Console.Error.WriteLine($"pelmora: {error}");
                Console.Error.WriteLine("usage: Pelmora [--version] [--scene <name>] [--screenshot <file.png> --after <seconds>] [--bench-frames <n>] [--bench-input <seconds>]");
                return 2;
            }

            var contentProblem = ContentCheck.FindProblem(Resources.ContentRoot);
            if (contentProblem != null)
            {
                Console.Error.WriteLine($"pelmora: {contentProblem}.");
                return 3;
            }

            // Loading the SVG and font code takes a while; do it while the window opens.
            var warm = Task.Run(SvgRaster.WarmUp);
            var fonts = FontSet.Load();
            TextMetrics.Measurer = fonts;
            var host = GameStart.Fresh();
            GameScenes.RegisterAll(options);

            using var window = new DesktopWindow(host, fonts);
            ImageWarmup.Enabled = true;
            if (options.BenchFrames == 0 && options.BenchInputSeconds == 0 && Environment.GetEnvironmentVariable("PELMORA_NO_AUDIO") == null)
            {
                var device = RaylibAudioOutput.TryOpenDevice();
                if (device != null) Pelmora.Engine.Audio.AudioSystem.Output = device;
            }
            window.Text.SetPreloadCharacters(PreloadCharacters());
            var scene = options.Scene ?? GameScenes.StartScene(options) ?? DefaultScene;
            if (!SceneManager.IsRegistered(scene))
            {
                Console.Error.WriteLine($"pelmora: no scene named '{scene}' (known: {string.Join(", ", SceneManager.RegisteredNames.OrderBy(n => n))})");
                return 2;
            }
            host.Start(scene);
            warm.Wait();

            if (options.BenchFrames > 0) return Bench(window, options.BenchFrames, startClock);
            if (options.BenchInputSeconds > 0) return BenchInput(window, options.BenchInputSeconds);

            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            var firstFrame = true;
            // The game asks to quit (the game-out popup) as well as the window's close button. A close
            // request can be refused by unsaved work; the window reports it anew each frame.
            while (!Application.isQuitting)
            {
                if (window.ShouldClose && Application.RequestQuit()) break;
                var now = clock.Elapsed.TotalSeconds;
                var delta = firstFrame ? 1f / Application.targetFrameRate : (float)(now - last);
                last = now;
                if (options.ScreenshotPath != null && now >= options.ScreenshotAfter) window.RequestScreenshot(options.ScreenshotPath);
                window.RunFrame(delta);
                if (firstFrame)
                {
                    Log.Info($"First frame after {startClock.Elapsed.TotalMilliseconds:0} ms");
                    firstFrame = false;
                    ReadArtAhead();
                }
                if (window.ScreenshotTaken is bool taken)
                {
                    if (taken) Log.Info($"Screenshot written to {options.ScreenshotPath}");
                    else Log.Error($"Screenshot could not be written to {options.ScreenshotPath}");
                    Application.Quit();
                    return taken ? 0 : 1;
                }
            }
            Application.Quit();
            Pelmora.Engine.Audio.AudioSystem.Output = null!;
            return 0;
        }

        [System.Runtime.InteropServices.DllImport("kernel32.dll")]
        private static extern bool AttachConsole(int processId);

        private static int Bench(DesktopWindow window, int frames, Stopwatch startClock)
        {
            window.Unlimited();
            // The first frames load and rasterize the scene's pictures; measure the steady state after them.
            const int warmUpFrames = 30;
            Thread? reader = null;
            for (var i = 0; i < warmUpFrames && !window.ShouldClose; i++)
            {
                window.RunFrame(1f / 30f);
                if (i == 0) reader = ReadArtAhead();
            }
            // The read-ahead is the first second's work (its garbage is collected then): measure after it.
            reader?.Join(TimeSpan.FromSeconds(30));
            var times = new double[frames];
            var sw = new Stopwatch();
            // Collections and allocations of the measured frames: a gen0 collection is a long frame.
            var gen0 = GC.CollectionCount(0);
            var gen1 = GC.CollectionCount(1);
            var gen2 = GC.CollectionCount(2);
            var paused = GC.GetTotalPauseDuration();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            // Processor time of every thread, the renderer's own included: the work, less the wait for a busy machine.
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var pictures = window.PicturesRasterized;
            var pages = window.AtlasPagesMade;
            var ran = 0;
            for (; ran < frames && !window.ShouldClose; ran++)
            {
                sw.Restart();
                window.RunFrame(1f / 30f);
                times[ran] = sw.Elapsed.TotalMilliseconds;
            }
            // A window closed before the end: the figures are of the frames that ran.
            if (ran == 0) return 0;
            frames = ran;
            Array.Resize(ref times, ran);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            pictures = window.PicturesRasterized - pictures;
            pages = window.AtlasPagesMade - pages;
            gen0 = GC.CollectionCount(0) - gen0;
            gen1 = GC.CollectionCount(1) - gen1;
            gen2 = GC.CollectionCount(2) - gen2;
            paused = GC.GetTotalPauseDuration() - paused;
            Array.Sort(times);
            double P(double q) => Percentile(times, q);
            Console.WriteLine(FormattableString.Invariant($"frames {frames} (after {warmUpFrames} warm-up frames)  median {P(0.5):0.00} ms  p95 {P(0.95):0.00} ms  p99 {P(0.99):0.00} ms  max {times[^1]:0.00} ms  (start to bench end {startClock.Elapsed.TotalSeconds:0.0} s)"));
            Console.WriteLine(FormattableString.Invariant($"processor {cpu.TotalMilliseconds / frames:0.00} ms a frame (all threads)  allocated {allocated / 1024.0 / frames:0.0} KB a frame  collections gen0 {gen0} gen1 {gen1} gen2 {gen2} (paused {paused.TotalMilliseconds:0.0} ms)  pictures rasterized {pictures}, atlas pages made {pages}"));
            Application.Quit();
            return 0;
        }

        /// <summary>The value at quantile <paramref name="q"/> of sorted values (nearest rank).</summary>
        private static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

        /// <summary>
        /// Delay from each pointer event's arrival to the end of the frame that showed it, while someone (or
        /// xdotool) clicks and moves in the window. Where the window waits between frames itself, the frames run
        /// as in play; elsewhere the library's limiter would hide the moment of the swap, and as it waits before
        /// the events are read it adds nothing between an event's arrival and its frame: frames run back to back.
        /// </summary>
        private static int BenchInput(DesktopWindow window, float seconds)
        {
            if (!window.SelfPaced) window.Unlimited();
            for (var i = 0; i < 30 && !window.ShouldClose; i++) window.RunFrame(1f / 30f);
            window.InputDelays = new List<(PointerAction, double)>();
            var frameTimes = new List<double>();
            var how = (InputEventQueue.Installed ? "event queue" : "sampled once a frame") + (window.SelfPaced ? ", frames as in play" : ", frames back to back");
            Console.WriteLine(FormattableString.Invariant($"input bench: measuring for {seconds:0.#} s ({how})"));
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            while (clock.Elapsed.TotalSeconds < seconds && !window.ShouldClose)
            {
                var now = clock.Elapsed.TotalSeconds;
                window.RunFrame((float)Math.Max(now - last, 1.0 / 1000));
                last = now;
                frameTimes.Add(window.LastFrameWork);
            }
            var frames = frameTimes.ToArray();
            Array.Sort(frames);
            var period = 1000.0 / Application.targetFrameRate;
            string Both(double ms) => FormattableString.Invariant($"{ms:0.00} ms ({ms / period:0.00} frames)");
            void Report(string what, IEnumerable<double> values)
            {
                var delays = values.Order().ToArray();
                if (delays.Length > 0)
                    Console.WriteLine($"input bench: {what} {delays.Length}  median {Both(Percentile(delays, 0.5))}  p99 {Both(Percentile(delays, 0.99))}  max {Both(delays[^1])}");
            }
            if (window.InputDelays.Count == 0) Console.WriteLine("input bench: no pointer events arrived");
            Report("events", window.InputDelays.Select(d => d.ms));
            // Presses and releases apart: the frame a press opens a page in does that page's building too.
            foreach (var kind in new[] { PointerAction.Down, PointerAction.Up, PointerAction.Move })
                Report($"  {kind.ToString().ToLowerInvariant()}", window.InputDelays.Where(d => d.action == kind).Select(d => d.ms));
            if (frames.Length > 0)
                Console.WriteLine(FormattableString.Invariant($"input bench: frames {frames.Length}  frame work median {Percentile(frames, 0.5):0.00} ms  p99 {Percentile(frames, 0.99):0.00} ms  (a frame of play is {period:0.0} ms)"));
            Application.Quit();
            return 0;
        }

        /// <summary>The pictures of the menus and of play, whose files are read on a worker once the first frame is shown.</summary>
        private static readonly string[] ArtReadAhead = { "UI", "Menu", "Icons", "Board", "Zombie", "Effects" };

        /// <summary>
        /// Reads the menus' and play's pictures in the background (about 300 files, half a second of one
        /// core, 20 MB), so that their first showing does not stall a frame reading them. Each file is
        /// confined to the content folder as when it is shown.
        /// </summary>
        private static Thread ReadArtAhead()
        {
            var root = Resources.ContentRoot;
            void Read()
            {
                var files = new List<string>();
                foreach (var dir in ArtReadAhead)
                {
                    var full = Path.Combine(root, "Art", dir);
                    try
                    {
                        if (!Directory.Exists(full)) continue;
                        foreach (var f in Directory.EnumerateFiles(full, "*.svg", SearchOption.AllDirectories))
                            if (Resources.Confine(Path.GetRelativePath(root, f).Replace('\\', '/')) is { } safe) files.Add(safe);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        Log.Warning($"The pictures in '{full}' are read when shown ({ex.Message}).");
                    }
                }
                SvgRaster.ParseAhead(files);
            }
            var reader = new Thread(Read) { IsBackground = true, Name = "Art read-ahead" };
            reader.Start();
            return reader;
        }

        /// <summary>ASCII and every character of the game's text tables, loaded into each glyph atlas at once.</summary>
        private static string PreloadCharacters()
        {
            var set = new SortedSet<char>();
            for (var c = ' '; c <= '~'; c++) set.Add(c);
            try
            {
                var dir = Path.Combine(Resources.ContentRoot, "Text");
                if (Directory.Exists(dir))
                    foreach (var f in Directory.GetFiles(dir, "*.json"))
                        foreach (var ch in File.ReadAllText(f))
                            if (!char.IsControl(ch) && !char.IsSurrogate(ch)) set.Add(ch);
            }
            catch (IOException ex)
            {
                Log.Warning($"Text tables could not be read for the glyph atlas: {ex.Message}");
            }
            return new string(set.ToArray());
        }
    }
}
