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
/// Run it under a display (xvfb-run -a ...). "countdown" waits (up to ten minutes, on the demo
/// schedule) for the drawing screen's countdown to the show, with the bobbing host; that lasts a
/// minute, so it is measured for 40 s at most.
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

        var dataDir = Path.Combine(Path.GetTempPath(), "zelq-idle-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        int port = FreePort();
        var start = new ProcessStartInfo(exe)
        {
            ArgumentList = { "--data-dir", dataDir, "--automation", port.ToString(CultureInfo.InvariantCulture), "--window", window },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var game = Process.Start(start)!;
        game.ErrorDataReceived += (_, _) => { };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        Console.WriteLine($"game {exe} (pid {game.Id}), {window}, {seconds:0} s per screen, CPU from /proc/{game.Id}/stat");
        try
        {
            using var client = await ConnectAsync(game, dataDir, port);
            client.Timeout = TimeSpan.FromSeconds(700);
            await client.WaitForAsync(SkipTutorial, seconds: 60);
            await client.WaitFramesAsync(30);
            await client.ClickAsync(SkipTutorial);
            await client.WaitForAsync(BuyButton, seconds: 120);

            Console.WriteLine($"{"screen",-10} {"cpu % of a core",16} {"seconds",8}   load (1/5/15 min)");
            foreach (var screen in screens)
            {
                double length = seconds;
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
                        await EnsureMainAsync(client);
                        await client.WaitForAsync(Countdown, seconds: 660);
                        length = Math.Min(seconds, 40);
                        break;
                    default:
                        Console.Error.WriteLine($"unknown screen '{screen}'");
                        return 2;
                }
                await Task.Delay(TimeSpan.FromSeconds(settle));
                double cpu = await MeasureAsync(game.Id, TimeSpan.FromSeconds(length));
                Console.WriteLine($"{screen,-10} {cpu,15:0.0}% {length,8:0}   {File.ReadAllText("/proc/loadavg").Split(' ')[..3].Aggregate((a, b) => a + " " + b)}");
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
            if (!game.HasExited) game.Kill();
            return 1;
        }
    }

    /// <summary>The game's CPU time (user and system, all threads) over <paramref name="length"/>, in % of one core.</summary>
    private static async Task<double> MeasureAsync(int pid, TimeSpan length)
    {
        long ticks0 = CpuTicks(pid);
        var wall = Stopwatch.StartNew();
        await Task.Delay(length);
        long ticks1 = CpuTicks(pid);
        return (ticks1 - ticks0) / ClockTicksPerSecond / wall.Elapsed.TotalSeconds * 100;
    }

    // The kernel's USER_HZ, which /proc counts in; 100 on every Linux this runs on.
    private const double ClockTicksPerSecond = 100;

    private static long CpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name may hold spaces: the fields after it start behind its closing parenthesis.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    private static async Task EnsureMainAsync(AutomationClient client)
    {
        var tree = await client.TreeAsync();
        if (tree.Any(v => v.Path == BuyButton)) return;
        File.WriteAllLines(Path.Combine(Path.GetTempPath(), "zelq-idle-tree.txt"), tree.Select(v => $"{v.Path} | {v.Text}"));
        if (tree.Any(v => v.Path == "MainCanvas/Menu/Lottery")) await client.ClickAsync("MainCanvas/Menu/Lottery");
        await client.WaitForAsync(BuyButton, seconds: 30);
        await client.WaitFramesAsync(60);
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
