using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Zelq.Engine.Automation;

namespace Zelq.Benchmarks.Idle;

/// <summary>
/// Starts the real game (the built desktop executable, with its embedded backend, on a fresh data
/// directory), brings it to each screen through the automation endpoint, leaves it alone there
/// and prints the CPU it used, read from /proc, as a share of one core.
/// Usage: idle-cpu [--exe PATH] [--seconds N] [--settle N] [--window WxH] [--screens main,tickets,winners,settings,popup,countdown]
/// (--settle: seconds left alone on a screen before measuring, 3 by default; the runtime's own
/// warm-up, such as recompiling hot code, goes on for a while after start.)
/// Run it under a display (xvfb-run -a ...). "countdown" is the drawing screen's countdown to the
/// show, with the bobbing host: it runs in a game of its own, whose backend is prepared with a draw
/// whose sales are closed and whose show is a few minutes ahead (<see cref="CountdownSchedule"/>).
/// The other screens are measured only where the main screen's countdown says the drawing screen
/// will not take over meanwhile; else the tool waits until that show is over.
/// </summary>
public static class IdleCpuTool
{
    private const string Main = "MainCanvas/Screens/MainScreenScreen";
    private const string BuyButton = Main + "/BuyTicket/BuyTicketButton";
    private const string SkipTutorial = "LotteryTutorialManager/TutorialCanvas/Step_1_Welcome/Card/Skip";
    private const string Countdown = "MainCanvas/Screens/LotteryScreen/HostOverlay/CountdownCard/Timer/Headline";

    public static async Task<int> RunAsync(string[] args)
    {
        string? exe = null;
        double seconds = 60, settle = 3;
        string window = "540x960";
        var screens = new List<string> { "main", "tickets", "winners", "settings", "popup" };
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--exe" && i + 1 < args.Length) exe = Path.GetFullPath(args[++i]);
            else if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[++i], CultureInfo.InvariantCulture, out var s) && s > 0) seconds = s;
            else if (args[i] == "--settle" && i + 1 < args.Length && double.TryParse(args[++i], CultureInfo.InvariantCulture, out var w) && w >= 0) settle = w;
            else if (args[i] == "--window" && i + 1 < args.Length) window = args[++i];
            else if (args[i] == "--screens" && i + 1 < args.Length) screens = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
            else
            {
                Console.Error.WriteLine("usage: idle-cpu [--exe PATH] [--seconds N] [--settle N] [--window WxH] [--screens main,tickets,winners,settings,popup,countdown]");
                return 2;
            }
        }
        exe ??= DefaultExecutable();
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"no game at {exe}: build it (dotnet build -c Release src/Zelq.Desktop) or pass --exe");
            return 1;
        }
        if (screens.FirstOrDefault(s => s is not ("main" or "tickets" or "winners" or "settings" or "popup" or "countdown")) is { } unknown)
        {
            Console.Error.WriteLine($"unknown screen '{unknown}'");
            return 2;
        }
        var atRest = screens.Where(s => s != "countdown").ToList();
        int result = atRest.Count > 0 ? await RunGameAsync(exe, window, atRest, seconds, settle, countdown: false) : 0;
        if (result == 0 && screens.Contains("countdown")) result = await RunGameAsync(exe, window, ["countdown"], seconds, settle, countdown: true);
        return result;
    }

    // Long enough for the game to start and reach the countdown, then settle and be measured.
    private static TimeSpan CountdownLead(double seconds, double settle) => TimeSpan.FromSeconds(45 + settle + seconds);

    private static async Task<int> RunGameAsync(string exe, string window, List<string> screens, double seconds, double settle, bool countdown)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "zelq-idle-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        DateTimeOffset? showStart = countdown ? await CountdownSchedule.PrepareAsync(dataDir, CountdownLead(seconds, settle)) : null;
        int port = FreePort();
        var start = new ProcessStartInfo(exe)
        {
            ArgumentList = { "--data-dir", dataDir, "--automation", port.ToString(CultureInfo.InvariantCulture), "--window", window },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var game = Process.Start(start)!;
        // Kept beside the screenshots: what the game said while it was measured.
        using var file = new StreamWriter(Path.Combine(dataDir, "game-output.log")) { AutoFlush = true };
        var output = TextWriter.Synchronized(file);
        void Keep(string? line)
        {
            try
            {
                if (line != null) output.WriteLine(line);
            }
            catch (ObjectDisposedException)
            {
                // Said after the run was over.
            }
        }
        game.ErrorDataReceived += (_, e) => Keep(e.Data);
        game.OutputDataReceived += (_, e) => Keep(e.Data);
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        Console.WriteLine($"game {exe} (pid {game.Id}), {window}, {seconds:0} s per screen, CPU from /proc/{game.Id}/stat" +
            (showStart is { } show ? $", a draw's show at {show:HH:mm} UTC" : ""));
        try
        {
            using var client = await ConnectAsync(game, dataDir, port);
            client.Timeout = TimeSpan.FromSeconds(700);
            await client.WaitForAsync(SkipTutorial, seconds: 60);
            await client.WaitFramesAsync(30);
            await client.ClickAsync(SkipTutorial);
            if (!countdown) await client.WaitForAsync(BuyButton, seconds: 120);

            Console.WriteLine($"{"screen",-10} {"cpu % of a core",16} {"seconds",8}   load (1/5/15 min)");
            foreach (var screen in screens)
            {
                double length = seconds;
                if (screen != "countdown") await WaitForQuietStretchAsync(client, settle + length + 15);
                switch (screen)
                {
                    case "main":
                        await EnsureMainAsync(client);
                        break;
                    case "tickets":
                        await EnsureMainAsync(client);
                        await client.ClickAsync("MainCanvas/Menu/Tickets");
                        await client.WaitForAsync("MainCanvas/Screens/TicketsScreen/Header/Count", seconds: 20);
                        break;
                    case "winners":
                        await EnsureMainAsync(client);
                        await client.ClickAsync("MainCanvas/Menu/Winners");
                        await client.WaitForAsync("MainCanvas/Screens/WinnersScreen/Panels", seconds: 20);
                        break;
                    case "settings":
                        await EnsureMainAsync(client);
                        await client.ClickAsync("MainCanvas/TopBar/Settings");
                        await WaitForPopupAsync(client);
                        break;
                    case "popup":
                        await EnsureMainAsync(client);
                        await client.ClickAsync(BuyButton);
                        await WaitForPopupAsync(client);
                        break;
                    case "countdown":
                        // The main screen gives way to the drawing screen as soon as it has the draws.
                        await client.WaitForAsync(Countdown, seconds: 60);
                        // Stops short of the show's start, which changes the screen.
                        length = Math.Min(seconds, (showStart!.Value - DateTimeOffset.UtcNow).TotalSeconds - settle - 5);
                        if (length < 10) throw new TimeoutException("the game took too long to reach the countdown");
                        break;
                }
                await Task.Delay(TimeSpan.FromSeconds(settle));
                var (cpu, threads) = await MeasureAsync(game.Id, TimeSpan.FromSeconds(length));
                Console.WriteLine($"{screen,-10} {cpu,15:0.0}% {length,8:0}   {File.ReadAllText("/proc/loadavg").Split(' ')[..3].Aggregate((a, b) => a + " " + b)}");
                Console.WriteLine($"{"",-10} by thread: {threads}");
                await client.ScreenshotAsync(Path.Combine(dataDir, $"idle-{screen}.png"));
                // Leave the screen as found: popups close with Esc.
                if (screen is "settings" or "popup")
                {
                    await client.KeyAsync("Escape");
                    await client.WaitFramesAsync(60);
                }
            }
            Console.WriteLine($"screenshots in {dataDir}");
            await client.QuitAsync();
            if (!game.WaitForExit(30_000)) game.Kill();
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"stopped: {e.Message} (data and screenshots in {dataDir})");
            try
            {
                // What the game showed when it stopped, to see why.
                using var look = await ConnectAsync(game, dataDir, port);
                await look.ScreenshotAsync(Path.Combine(dataDir, "idle-stopped.png"));
                File.WriteAllLines(Path.Combine(dataDir, "idle-stopped-tree.txt"), (await look.TreeAsync()).Select(v => $"{v.Path} | {v.Text}"));
            }
            catch (Exception again) when (again is not OutOfMemoryException)
            {
                Console.Error.WriteLine($"no picture of the stop: {again.Message}");
            }
            if (!game.HasExited) game.Kill();
            return 1;
        }
    }

    /// <summary>The game's CPU time (user and system, all threads) over <paramref name="length"/>, in % of one core.</summary>
    private static async Task<(double Total, string Threads)> MeasureAsync(int pid, TimeSpan length)
    {
        var threads0 = ThreadTicks(pid);
        long ticks0 = CpuTicks($"/proc/{pid}/stat");
        var wall = Stopwatch.StartNew();
        // Looked at a few times a second, so that threads which start and end in between are seen too.
        var last = new Dictionary<int, (string Name, long Ticks)>(threads0);
        var born = new HashSet<int>();
        while (wall.Elapsed < length)
        {
            await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(250, Math.Max(1, (length - wall.Elapsed).TotalMilliseconds))));
            foreach (var (tid, seen) in ThreadTicks(pid))
            {
                if (!threads0.ContainsKey(tid)) born.Add(tid);
                last[tid] = seen;
            }
        }
        long ticks1 = CpuTicks($"/proc/{pid}/stat");
        double seconds = wall.Elapsed.TotalSeconds;
        var kinds = new Dictionary<string, long>();
        long counted = 0;
        foreach (var (tid, (name, ticks)) in last)
        {
            long used = ticks - (threads0.TryGetValue(tid, out var before) ? before.Ticks : 0);
            string kind = (tid == pid ? "frame" : ThreadKind(name)) + (born.Contains(tid) ? " (new)" : "");
            kinds[kind] = kinds.GetValueOrDefault(kind) + used;
            counted += used;
        }
        // What threads used between the last look and their end.
        kinds["unseen"] = ticks1 - ticks0 - counted;
        string breakdown = string.Join(", ", kinds.Where(k => k.Value != 0).OrderByDescending(k => k.Value)
            .Select(k => $"{k.Key} {k.Value / ClockTicksPerSecond / seconds * 100:0.00}"));
        return ((ticks1 - ticks0) / ClockTicksPerSecond / seconds * 100, breakdown);
    }

    // Numbered threads of one pool count as one kind ("llvmpipe-3" and "llvmpipe-7" are "llvmpipe").
    private static string ThreadKind(string name) => name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').TrimEnd('-', ' ', '#');

    private static Dictionary<int, (string Name, long Ticks)> ThreadTicks(int pid)
    {
        var result = new Dictionary<int, (string, long)>();
        foreach (var dir in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                int tid = int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture);
                result[tid] = (File.ReadAllText(Path.Combine(dir, "comm")).Trim(), CpuTicks(Path.Combine(dir, "stat")));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The thread ended while being read.
            }
        }
        return result;
    }

    // The kernel's USER_HZ, which /proc counts in; 100 on every Linux this runs on.
    private const double ClockTicksPerSecond = 100;

    private static long CpuTicks(string statFile)
    {
        var stat = File.ReadAllText(statFile);
        // The command name may hold spaces: the fields after it start behind its closing parenthesis.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    private static async Task EnsureMainAsync(AutomationClient client)
    {
        var tree = await client.TreeAsync();
        if (tree.Any(v => v.Path == BuyButton)) return;
        File.WriteAllLines(Path.Combine(Path.GetTempPath(), "zelq-idle-tree.txt"), tree.Select(v => $"{v.Path} | {v.Text}"));
        // A draw's countdown and show hold the main screen until they are over (a few minutes at most).
        var deadline = DateTime.UtcNow.AddMinutes(5);
        while (!tree.Any(v => v.Path == BuyButton))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the main screen did not come back");
            // A show ends with the check of the tickets, closed with its continue button.
            if (tree.Any(v => v.Path == CheckContinue)) await client.ClickAsync(CheckContinue);
            else if (tree.Any(v => v.Path == CheckTickets && v.Interactable == true)) await client.ClickAsync(CheckTickets);
            else if (tree.Any(v => v.Path == "MainCanvas/Menu/Lottery" && v.Interactable == true) && !tree.Any(v => v.Path == Countdown)) await client.ClickAsync("MainCanvas/Menu/Lottery");
            await client.WaitFramesAsync(30);
            await Task.Delay(TimeSpan.FromSeconds(2));
            tree = await client.TreeAsync();
        }
        await client.WaitFramesAsync(60);
    }

    private const string DailyCard = Main + "/DailyCard";
    private const string ShowCountdown = Main + "/ShowCard/Countdown";
    private const string CheckTickets = "MainCanvas/Screens/LotteryScreen/CheckTickets";
    private const string CheckContinue = "MainCanvas/Lottery/CheckTicketsPopup/Root/Panel/Continue";

    /// <summary>
    /// Waits until the main screen's countdown to the next draw's closing has at least
    /// <paramref name="seconds"/> to run, so that the drawing screen does not take over while a
    /// screen is measured; waits out the show first when it is nearer.
    /// </summary>
    private static async Task WaitForQuietStretchAsync(AutomationClient client, double seconds)
    {
        var deadline = DateTime.UtcNow.AddMinutes(15);
        while (DateTime.UtcNow < deadline)
        {
            await EnsureMainAsync(client);
            var tree = await client.TreeAsync();
            double? left = CountdownSeconds(tree);
            if (left == null || left >= seconds) return;
            Console.WriteLine($"           waiting {left:0} s for the draw's show to pass");
            // The main screen comes back after the show (see EnsureMainAsync).
            await Task.Delay(TimeSpan.FromSeconds(left.Value + 5));
        }
        throw new TimeoutException("no stretch without a draw's show came");
    }

    /// <summary>
    /// Seconds until the main screen may give way to a draw: the nearer of its countdown to the
    /// sales' close and the one to a held draw's show ("… 1:21"); null when it shows neither.
    /// </summary>
    private static double? CountdownSeconds(IReadOnlyList<AutomationView> tree)
    {
        double? show = null;
        var showText = tree.FirstOrDefault(v => v.Path == ShowCountdown)?.Text?.Split(' ').LastOrDefault()?.Split(':');
        if (showText is [var m, var sec] && int.TryParse(m, NumberStyles.None, CultureInfo.InvariantCulture, out var mm) &&
            int.TryParse(sec, NumberStyles.None, CultureInfo.InvariantCulture, out var ss))
            show = mm * 60 + ss;
        double total = 0;
        foreach (var (unit, factor) in new[] { ("Hours", 3600), ("Minutes", 60), ("Seconds", 1) })
        {
            var text = tree.FirstOrDefault(v => v.Path == $"{DailyCard}/{unit}/Value")?.Text;
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)) return show;
            total += value * factor;
        }
        return show is { } s && s < total ? s : total;
    }

    private static async Task WaitForPopupAsync(AutomationClient client)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            var tree = await client.TreeAsync();
            if (tree.Any(v => v.Path.StartsWith("PopupCanvas/", StringComparison.Ordinal) || v.Path.StartsWith("MainCanvas/Lottery/PickNumbersPopup", StringComparison.Ordinal)))
            {
                // The opening animation ends before the measurement starts.
                await client.WaitFramesAsync(60);
                return;
            }
            await client.WaitFramesAsync(10);
        }
        throw new TimeoutException("no popup opened");
    }

    private static async Task<AutomationClient> ConnectAsync(Process game, string dataDir, int port)
    {
        var tokenFile = Path.Combine(dataDir, "automation.token");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(tokenFile) || new FileInfo(tokenFile).Length == 0)
        {
            if (game.HasExited) throw new InvalidOperationException($"the game ended early with exit code {game.ExitCode}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the game wrote no automation token");
            await Task.Delay(50);
        }
        return await AutomationClient.ConnectAsync(port, File.ReadAllText(tokenFile).Trim(), TimeSpan.FromSeconds(30));
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>The Release build of the desktop executable in this repository.</summary>
    internal static string DefaultExecutable()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zelq.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "src", "Zelq.Desktop", "bin", "Release", "net10.0", "zelq");
    }
}
