using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Tavrin.Network;
using Tavrin.Network.Types;
using VeskCo.Models;
using VeskCo.Osk;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;

namespace Ostrelan.Bench.Match;

/// <summary>
/// The real server frame on the content build's outpost match, run as the dedicated server runs it: a server
/// world with its lobby, match manager and messaging, ten players handed in by the match-ready hook (their
/// users and soldiers answered at once by in-memory services), the map loaded and every soldier spawned, then
/// frames paced at 60 Hz in real time. Two modes, each in a process of its own and alternated over rounds:
/// "idle", the match with nobody connected, and "play", the ten soldiers walking and firing through the
/// server's checks (the movement judge, the shot judge and the traced bullet), with the spotting loop and the
/// zones running. Prints CPU ms per frame (the whole process: main and network threads), bytes allocated per
/// frame and resident memory, median and minimum over the rounds; beside the CPU, the same without the runtime's
/// compiler (methods still reaching their optimised tier, slowly in a resting match: a start-up cost).
/// </summary>
/// <remarks>
/// <c>dotnet run -c Release --project bench -- server-frame [rounds] [seconds] [--profile]</c>; needs the
/// content build (<c>dotnet run --project tools/ContentBuild</c>). With --profile each process also prints
/// where a frame's time goes, per engine phase, system and behaviour type.
/// </remarks>
internal static class ServerFrame
{
    private const int Players = 10;
    private const float FrameRate = 60f;

    public static int Run(string[] args)
    {
        if (args[0] == "server-frame-peers")
            return Peers(int.Parse(args[1], CultureInfo.InvariantCulture), args[2], int.Parse(args[3], CultureInfo.InvariantCulture));
        if (args[0] == "server-frame-run")
            return RunOne(args[1], double.Parse(args[2], CultureInfo.InvariantCulture), args.Contains("--profile"));

        string[] numbers = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        int rounds = numbers.Length > 0 ? int.Parse(numbers[0], CultureInfo.InvariantCulture) : 3;
        double seconds = numbers.Length > 1 ? double.Parse(numbers[1], CultureInfo.InvariantCulture) : 10;
        bool profile = args.Contains("--profile");
        string[] modes = ["idle", "play"];
        var results = modes.ToDictionary(m => m, _ => new List<Result>());
        for (int round = 0; round < rounds; round++)
        {
            // Alternate which mode goes first, so a busier minute on a shared machine falls on both.
            foreach (string mode in round % 2 == 0 ? modes : modes.Reverse())
            {
                Result? result = Child(mode, seconds, profile);
                if (result is null)
                    return 1;
                results[mode].Add(result.Value);
                Console.WriteLine($"round {round + 1} {mode,-5} {result.Value}");
            }
        }
        Console.WriteLine();
        Console.WriteLine($"server frame on the outpost, {rounds} rounds of {seconds:F0} s at {FrameRate:F0} Hz (median / min)");
        foreach (string mode in modes)
        {
            List<Result> list = results[mode];
            Console.WriteLine($"{(mode == "idle" ? "nobody connected" : "10 soldiers"),-17} CPU {Median(list.Select(r => r.CpuMs)):F3} / {list.Min(r => r.CpuMs):F3} ms per frame "
                + $"({Median(list.Select(r => r.CpuMs - r.CompileMs)):F3} / {list.Min(r => r.CpuMs - r.CompileMs):F3} without the compiler's tiering), "
                + $"{Median(list.Select(r => r.Bytes)):F0} / {list.Min(r => r.Bytes):F0} B allocated per frame, resident {Median(list.Select(r => r.ResidentMiB)):F1} MiB");
        }
        return 0;
    }

    private readonly record struct Result(double CpuMs, double Bytes, double ResidentMiB, double CompileMs)
    {
        public override string ToString() => $"CPU {CpuMs:F3} ms/frame (compiling {CompileMs:F3}), {Bytes:F0} B/frame, resident {ResidentMiB:F1} MiB";
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    // Each mode in a process of its own: a clean world, its own resident memory, no jit or heap of the other.
    private static Result? Child(string mode, double seconds, bool profile)
    {
        // Under the dedicated server's own runtime settings (its runtimeconfig, built beside the benchmark), which
        // set its memory; the benchmark's assembly and dependencies otherwise.
        string bench = typeof(ServerFrame).Assembly.Location;
        string folder = Path.GetDirectoryName(bench)!;
        string settings = Path.Combine(folder, "Ostrelan.Server.runtimeconfig.json");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        if (File.Exists(settings))
        {
            start.ArgumentList.Add("--runtimeconfig");
            start.ArgumentList.Add(settings);
        }
        else
            Console.WriteLine("  (no Ostrelan.Server.runtimeconfig.json beside the benchmark: the benchmark's runtime settings)");
        start.ArgumentList.Add("--depsfile");
        start.ArgumentList.Add(Path.ChangeExtension(bench, ".deps.json"));
        start.ArgumentList.Add(bench);
        start.ArgumentList.Add("server-frame-run");
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        if (profile)
            start.ArgumentList.Add("--profile");
        using Process process = Process.Start(start)!;
        Result? result = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("result ", StringComparison.Ordinal))
            {
                double[] v = line[7..].Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                result = new Result(v[0], v[1], v[2], v[3]);
            }
            else
                Console.WriteLine("  " + line);
        }
        process.WaitForExit();
        if (result is null)
            Console.Error.WriteLine($"the {mode} run gave no result (exit {process.ExitCode})");
        return result;
    }

    // The dotnet host: this process's own when it runs under it, else the one above the shared runtime.
    private static string DotnetHost()
    {
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            return Environment.ProcessPath!;
        string runtime = System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory();
        string host = Path.GetFullPath(Path.Combine(runtime, "..", "..", "..", OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet"));
        return File.Exists(host) ? host : "dotnet";
    }

    private static int RunOne(string mode, double seconds, bool profile)
    {
        bool play = mode == "play";
        var match = new ServerMatch();
        match.Start(play);
        // Warm-up: the match past its warm-up, the runtime done compiling, the pools at working size (the
        // bullets' pool, say, grows for the first 18 s or so of firing; after that a frame allocates nothing).
        Func<TimeSpan, int> run = play ? length => match.Paced(length, play) : match.Served;
        // The measuring code itself (each thread's counters read from files, the clocks) is called often enough
        // here to reach its optimised tier before the span, not to be compiled inside it: otherwise its tiering
        // counts as the server's (about half of what the resting match seemed to spend compiling).
        run(TimeSpan.FromSeconds(20));
        PrimeMeasures();
        run(TimeSpan.FromSeconds(3));
        PrimeMeasures();
        run(TimeSpan.FromSeconds(2));
        // The optimised tier of what the warm-up met (the measuring code's too) is compiled in the background a
        // while after the calls that earned it, in bursts some seconds apart: the span starts once three seconds
        // in a row pass with nothing compiled, or after 12 s more (a resting match trickles on; a match nobody
        // joins ends a minute after it starts, which the span must not reach).
        int settle = 0;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int quiet = 0; quiet < 3 && settle < 12; settle++)
        {
            run(TimeSpan.FromSeconds(1));
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }

        using var self = Process.GetCurrentProcess();
        // The warm-up's garbage collected and its finalizers run now, not on the finalizer thread within the span.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Dictionary<string, long> threads = ThreadTimes();
        TimeSpan jit = System.Runtime.JitInfo.GetCompilationTime();
        long cpu = Ostrelan.Bench.Net.ProcessCpu.Nanoseconds();
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        int frames = run(TimeSpan.FromSeconds(seconds));
        self.Refresh();
        double cpuMs = (Ostrelan.Bench.Net.ProcessCpu.Nanoseconds() - cpu) / 1e6 / frames;
        double bytes = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)frames;
        double resident = self.WorkingSet64 / (1024.0 * 1024.0);
        double jitUs = (System.Runtime.JitInfo.GetCompilationTime() - jit).TotalMicroseconds / frames;
        var spent = ThreadTimes().Select(t => (t.Key, Us: t.Value - threads.GetValueOrDefault(t.Key))).Where(t => t.Us > 0).ToList();
        string split = string.Join(", ", spent.OrderByDescending(t => t.Us).Select(t => $"{t.Key} {t.Us / (double)frames:F0} µs"));
        // Threads that ended within the span (a compiler thread, a pool worker) count in the process's CPU only.
        double ended = cpuMs * 1000 - spent.Sum(t => t.Us) / (double)frames;
        Console.WriteLine($"{mode}: threads per frame: {split}; ended threads {Math.Max(0, ended):F0} µs; compiling {jitUs:F1} µs; compiling settled after {settle} s more");
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        Console.WriteLine($"{mode}: {frames} frames, {match.Describe()}; managed heap {gc.HeapSizeBytes / 1048576.0:F1} MiB ({GC.GetTotalMemory(false) / 1048576.0:F1} live), committed {gc.TotalCommittedBytes / 1048576.0:F1} MiB; by generation (size / fragmented, MiB) "
            + string.Join(", ", Enumerable.Range(0, gc.GenerationInfo.Length).Select(g => $"{(g < 3 ? "gen" + g : g == 3 ? "large" : "pinned")} {gc.GenerationInfo[g].SizeAfterBytes / 1048576.0:F1} / {gc.GenerationInfo[g].FragmentationAfterBytes / 1048576.0:F1}")));
        if (profile)
            match.Profile(TimeSpan.FromSeconds(Math.Min(seconds, 5)), play);
        // The runtime's compiler, still raising methods to their optimised tier (a resting match steps a few frames a
        // second, so its methods get there late), on threads that may end within the span: apart, as a start-up cost.
        Console.WriteLine(FormattableString.Invariant($"result {cpuMs} {bytes} {resident} {jitUs / 1000}"));
        match.Stop();
        return 0;
    }

    private static void PrimeMeasures()
    {
        for (int i = 0; i < 64; i++)
        {
            ThreadTimes();
            Ostrelan.Bench.Net.ProcessCpu.Nanoseconds();
            GC.GetTotalAllocatedBytes(precise: true);
            System.Runtime.JitInfo.GetCompilationTime();
        }
    }

    /// <summary>The dedicated server's world with its match, built through the same parts its scene builds.</summary>
    private sealed class ServerMatch
    {
        private readonly List<Soldier> _soldiers = new();
        private MatchRoot? _root;
        private GameLobby? _lobby;
        private Process? _peers;
        private int _frame;
        private long _driveTicks;
        private long _driveBytes;

        public void Start(bool play)
        {
            Engine.Reset(manualClock: true);
            // The server's log lines only where asked for: writing them is not the frame's cost.
            if (Environment.GetEnvironmentVariable("OSTRELAN_BENCH_LOG") is null)
                PlatformLog.Sink = new NullLogSink();
            Config.SERVER = true;
            Config.ENV = Config.Environment.Dev;
            Application.IsHeadless = true;
            GameAssembly.Register();
            string root = LocalContentBuild.FindBuildRoot()
                ?? throw new InvalidOperationException("No content build: run dotnet run --project tools/ContentBuild");
            OfflineContent content = OfflineContent.Find(root) ?? throw new InvalidOperationException("The content build names no data version");
            if (!content.LoadTables())
                throw new InvalidOperationException("The content build's tables do not load");
            AssetManager.Create(content.BundleDirectory);
            MapSceneComponents.Register();

            GameInfo info = PersistentData.GameInfo;
            info.SetGameState(GameInfo.Game.Main);
            info.GameID = "bench-1";
            info.Map = "outpost";
            info.TimeLimitOverride = 1023;
            info.WarmupOverride = 1;
            info.GamePort = FreeUdpPort();

            var players = new BenchPlayers(content.LoadAccount().Soldiers.Select(s => s.UnitDataId).ToArray());
            var container = new DiContainer();
            container.Bind<ICombatUserService>().FromInstance(players).AsSingle();
            container.Bind<ICharacterService>().FromInstance(players).AsSingle();
            container.Bind<IGameRecordService>().FromInstance(players).AsSingle();
            container.Bind<IMatchLevelContent>().FromInstance(new BundleLevelContent()).AsSingle();
            container.Bind<ISoldierService>().FromInstance(new UnitParameterSoldierService()).AsSingle();
            _root = MatchRoot.Build(container);
            MatchRoot built = _root;
            GameServer.GameServerCreated += server =>
            {
                _lobby = built.Templates.SpawnLobby(built.Manager);
                built.Templates.SpawnManager(built.Manager);
                built.Templates.SpawnMessenger(built.Manager);
            };
            Environment.SetEnvironmentVariable(Ostrelan.Contracts.MatchTicket.SecretVariable, Ostrelan.Contracts.MatchTicket.NewSecret());
            built.Network.StartServer(useMatchmaker: true);
            Until(() => GameManager.Instance is not null, "the server did not open its port");
            Caddrel.MatchReady(Enumerable.Range(0, Players).Select(i => (IReadOnlyDictionary<string, object?>)new Dictionary<string, object?>
            {
                ["playfab_id"] = "user" + i,
                ["playfab_unit_id"] = "soldier" + i,
                ["team"] = i % 2 + 1,
            }).ToList());
            Until(() => built.Network.LobbyPlayers.Count == Players, "the lobby did not load every player");
            if (!play)
                return;
            // The players' clients join from a process of their own: the match wakes and loads its map.
            _peers = StartPeers(info.GamePort, info.GameID);
            NetworkManager manager = built.Manager;
            Until(() => manager.ConnectionsCount == Players && manager.LiveConnections.All(c => c.UserId is not null), "the players' clients did not connect");
            // Each client's calls as its game makes them, through the server's handlers with the client as
            // sender: it joins as the user its ticket names, and once its soldier is there it reports it loaded,
            // which gives it control of its soldier.
            foreach (NetworkConnection connection in manager.LiveConnections)
            {
                using NetworkData join = NetworkDataPooler.Main.Get();
                join.Write(connection.UserId!);
                join.ReadPointer = 0;
                _lobby!.RunRPC(GameLobby.JoinMultiplayerRpcName, join, connection);
            }
            Until(() => GameManager.Instance is { Loaded: true } && built.Network.LobbyPlayers.Values.Count(p => p.PlayerBehaviour is { IsSetUp: true, IsLoaded: true }) == Players,
                "the map did not load with every soldier");
            foreach (LobbyPlayer player in built.Network.LobbyPlayers.Values)
            {
                player.RunRPC(LobbyPlayer.LoadedRpcName, null, player.Connection);
                _soldiers.Add(new Soldier(player.PlayerBehaviour!));
            }
            Until(() => _soldiers.All(s => s.Behaviour.Controller is not null), "the soldiers' owners were not given control");
            foreach (Soldier soldier in _soldiers)
                soldier.CheckStateShape();
        }

        public void Stop()
        {
            if (_peers is { HasExited: false })
            {
                _peers.StandardInput.Close();
                _peers.WaitForExit(5000);
            }
            _root?.Manager.Shutdown(true);
            Engine.Reset();
        }

        public string Describe() =>
            $"{_soldiers.Count} soldiers ({_soldiers.Count(s => s.Behaviour.IsReady)} ready), {_soldiers.Count(s => s.Behaviour.PlayerSpotting?.IsSpotted == true)} spotted, {_soldiers.Sum(s => s.Fired)} shots taken, "
            + $"{_soldiers.Sum(s => s.Behaviour.RefusedMoves)} moves refused {_soldiers.Select(s => s.Behaviour.MovementJudge?.LastRefusal).FirstOrDefault(r => !string.IsNullOrEmpty(r))}, "
            + $"{_root!.Manager.ConnectionsCount} connected, map {(GameManager.Instance is { Loaded: true } ? "loaded" : "not loaded")}"
            + $", physics {Ostrelan.Platform.PhysicsWorld.Current.Colliders.Count} colliders ({Ostrelan.Platform.PhysicsWorld.Current.Colliders.Count(c => c.Body is not null && c.Attached is not null)} on bodies), {Ostrelan.Platform.PhysicsWorld.Current.Bodies.Count} bodies, {Ostrelan.Platform.PhysicsWorld.Current.Jitter.DynamicTree.Proxies.Count} proxies"
            + (Engine.State<LoopRest>().Requested ? $", the loop resting ({_stepped} frames stepped in all)" : string.Empty);

        private static void Until(Func<bool> condition, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(60))
                    throw new InvalidOperationException(what);
                EngineLoop.Step(1f / FrameRate);
                Thread.Sleep(1);
            }
        }

        /// <summary>
        /// The dedicated server's own runner for <paramref name="length"/> (it rests while the match sleeps); the
        /// 60 Hz frames that length holds, so costs compare per frame of the full rate.
        /// </summary>
        public int Served(TimeSpan length)
        {
            var runner = new HeadlessRunner(FrameRate);
            using var stop = new CancellationTokenSource(length);
            runner.Pace(stop.Token);
            _stepped += runner.Frames;
            return (int)Math.Round(length.TotalSeconds * FrameRate);
        }

        private long _stepped;

        /// <summary>Frames at 60 Hz in real time for <paramref name="length"/>, as the server's runner paces them; the frame count.</summary>
        public int Paced(TimeSpan length, bool play, Action? step = null)
        {
            step ??= () => EngineLoop.Step(1f / FrameRate);
            var clock = Stopwatch.StartNew();
            double frame = 1.0 / FrameRate;
            double next = frame;
            int frames = 0;
            while (clock.Elapsed < length)
            {
                if (play)
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    Drive();
                    _driveTicks += Stopwatch.GetTimestamp() - start;
                    _driveBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                }
                step();
                frames++;
                double wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
                    next += frame;
                }
                else
                    next = clock.Elapsed.TotalSeconds + frame;
            }
            return frames;
        }

        // Each soldier's owner sends its state at its 30 Hz send tick (a step of its walk and the aim's sweep)
        // and fires every half second, as a client does: the state through the server's state receiver, from
        // the soldier's controller, and the shot as the owner's fire call, which the server judges and relays.
        private void Drive()
        {
            _frame++;
            for (int i = 0; i < _soldiers.Count; i++)
            {
                Soldier soldier = _soldiers[i];
                PlayerBehaviour behaviour = soldier.Behaviour;
                if (behaviour.IsDead || behaviour.Controller is not { } owner || behaviour.NetworkManager is not { } manager)
                    continue;
                if ((_frame + i) % 2 == 0)
                {
                    using NetworkData state = NetworkDataPooler.Main.Get();
                    soldier.WriteOwnerState(state, _frame, soldier.Yaw + 50f * MathF.Sin(_frame / FrameRate * 0.7f + i));
                    state.ReadPointer = 0;
                    manager.EntityState.Receive(state, owner);
                }
                // The owner's copy of the weapon keeps step with the server's: it reloads an empty magazine and
                // fires, at most every half second, when its weapon is ready.
                if (behaviour.PlayerWeapon is not PlayerWeapon weapon || weapon.CurrentWeapon is not { } gun)
                    continue;
                if (gun.Magazine == 0 && !gun.IsReloading)
                {
                    using NetworkData reload = NetworkDataPooler.Main.Get();
                    reload.Write(Math.Clamp(gun.ReloadDuration, 0f, CharacterBehaviour.ReloadTimeMax), 0f, CharacterBehaviour.ReloadTimeMax, CharacterBehaviour.ReloadTimeStep);
                    reload.ReadPointer = 0;
                    behaviour.RunRPC(soldier.ReloadCall, reload, owner);
                    continue;
                }
                if (_frame < soldier.NextShot || gun.Magazine == 0 || gun.IsReloading || gun.IsReshooting)
                    continue;
                soldier.NextShot = _frame + 30;
                using NetworkData shot = NetworkDataPooler.Main.Get();
                shot.Write(weapon.HeadPosition, -CharacterBehaviour.WorldExtent, CharacterBehaviour.WorldExtent, CharacterBehaviour.CallPositionStep);
                shot.Write(weapon.AimForward, -1f, 1f, CharacterBehaviour.DirectionStep);
                shot.Write(weapon.MaxPossibleRadius > 0f ? weapon.Radius / weapon.MaxPossibleRadius : 0f);
                shot.ReadPointer = 0;
                behaviour.RunRPC(soldier.FireCall, shot, owner);
            }
        }

        /// <summary>Paced frames with each engine phase, system and behaviour type timed; prints the shares.</summary>
        public void Profile(TimeSpan length, bool play)
        {
            var profiler = new FrameProfiler();
            using var self = Process.GetCurrentProcess();
            Dictionary<string, long> threads = ThreadTimes();
            (_driveTicks, _driveBytes) = (0, 0);
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            int frames = Paced(length, play, () => profiler.Step(1f / FrameRate));
            long all = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            Console.WriteLine(profiler.Report(frames));
            if (play)
                Console.WriteLine($"  the reported moves and shots judged and taken {_driveTicks * 1e6 / Stopwatch.Frequency / frames,8:F1} µs/frame {_driveBytes / (double)frames,8:F0} B/frame");
            Console.WriteLine($"  allocated in all threads {all / (double)frames,8:F0} B/frame");
            foreach ((string thread, long ms) in ThreadTimes())
            {
                long spent = ms - threads.GetValueOrDefault(thread);
                if (spent > 0)
                    Console.WriteLine($"  thread {thread,-22} {spent / (double)frames,8:F1} µs/frame");
            }
        }
    }

    private sealed class Soldier
    {
        // The walk: a 2 m circle beside the spawn point at about 3 m/s, on the ground, worked out once (the
        // owner's client finds its ground; the server's frame should not pay for that).
        private const int WalkPoints = 256;

        private readonly Vector3[] _walk = new Vector3[WalkPoints];

        public Soldier(PlayerBehaviour behaviour)
        {
            Behaviour = behaviour;
            Yaw = behaviour.Team == Enums.Team.Team1 ? 0f : 180f;
            Vector3 post = behaviour.Transform.Position;
            // The first circle around the spawn point that an honest walk can go round.
            foreach (Vector2 centre in (ReadOnlySpan<Vector2>)[new(-1.5f, 0f), new(1.5f, 0f), new(0f, 1.5f), new(0f, -1.5f), new(-0.6f, 0f), new(0.6f, 0f)])
            {
                Plan(post, centre, centre.Length(), behaviour.LevelMask);
                if (Walkable(behaviour.LevelMask))
                    break;
            }
            FireCall = behaviour.GetRpcId(CharacterBehaviour.FireWeaponRpcName);
            ReloadCall = behaviour.GetRpcId(CharacterBehaviour.ReloadWeaponRpcName);
            NextShot = behaviour.LobbyPlayerId * 3 % 30;
            behaviour.PlayerWeapon!.OnSpawnBullet += (_, _) => Fired++;
        }

        private void Plan(Vector3 post, Vector2 centre, float radius, int levelMask)
        {
            for (int i = 0; i < WalkPoints; i++)
            {
                float angle = i * MathF.Tau / WalkPoints + MathF.Atan2(-centre.Y, -centre.X);
                Vector3 at = post + new Vector3(centre.X + MathF.Cos(angle) * radius, 0f, centre.Y + MathF.Sin(angle) * radius);
                _walk[i] = Ostrelan.Platform.Physics.Raycast(at + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f, levelMask)
                    ? hit.Point + new Vector3(0f, 0.05f, 0f)
                    : at;
            }
        }

        private bool Walkable(int levelMask)
        {
            var judge = new MovementJudge(levelMask);
            judge.Reset(_walk[0], 0);
            for (int i = 1; i <= WalkPoints; i++)
            {
                if (!judge.Judge(_walk[i % WalkPoints], i / FrameRate, 5f, 1.8f))
                    return false;
                judge.Accept(_walk[i % WalkPoints], i / FrameRate);
            }
            return true;
        }

        public PlayerBehaviour Behaviour { get; }

        public float Yaw { get; }

        /// <summary>The id of the owner's fire call.</summary>
        public int FireCall { get; }

        /// <summary>The id of the owner's reload call.</summary>
        public int ReloadCall { get; }

        /// <summary>The frame from which the owner fires again.</summary>
        public int NextShot { get; set; }

        /// <summary>The bullets the server fired for this soldier.</summary>
        public int Fired { get; private set; }

        /// <summary>
        /// The state the soldier's owner sends, field by field as <c>PlayerBehaviour</c> writes it: its position on
        /// the walk, its aim and its walking, playing; the fields only the server decides (stress, life, the
        /// magazine) as the server's copy has them, as an owner in step has them too.
        /// </summary>
        public void WriteOwnerState(NetworkData data, int frame, float yaw)
        {
            PlayerBehaviour b = Behaviour;
            NetworkInt.Write(data, b.EntityId, 0, b.NetworkManager!.MaxEntities - 1);
            data.Write(_walk[frame % WalkPoints], -CharacterBehaviour.WorldExtent, CharacterBehaviour.WorldExtent, CharacterBehaviour.StatePositionStep);
            data.Write(b.LobbyPlayerId, 0, b.NetworkManager.MaxEntities - 1);
            data.Write((int)Math.Clamp(b.PlayerStress?.Stress ?? 0f, 0f, CharacterBehaviour.StressMax), 0, (int)CharacterBehaviour.StressMax);
            data.Write(Math.Clamp(b.Life, 0, CharacterBehaviour.StateLifeMax), 0, CharacterBehaviour.StateLifeMax);
            Weapon? weapon = b.PlayerWeapon?.CurrentWeapon;
            data.Write(weapon is not null);
            if (weapon is not null)
            {
                data.Write(Math.Clamp(weapon.Magazine, 0, CharacterBehaviour.MagazineMax), 0, CharacterBehaviour.MagazineMax);
                data.Write(Math.Clamp(weapon.ReloadTimer, 0f, CharacterBehaviour.ReloadTimerMax), 0f, CharacterBehaviour.ReloadTimerMax, CharacterBehaviour.ReloadTimerStep);
                data.Write(Math.Clamp(b.PlayerWeapon!.Radius, 0f, CharacterBehaviour.RadiusMax), 0f, CharacterBehaviour.RadiusMax, CharacterBehaviour.RadiusStep);
            }
            data.Write((int)Enums.Stance.Stand, 0, 3);
            data.Write(((yaw % 360f) + 360f) % 360f, 0f, 360f, CharacterBehaviour.YawStep);
            data.Write(0f, -CharacterBehaviour.PitchLimit, CharacterBehaviour.PitchLimit, CharacterBehaviour.PitchStep);
            data.Write(0f, -CharacterBehaviour.AnimationVelocityMax, CharacterBehaviour.AnimationVelocityMax, CharacterBehaviour.AnimationVelocityStep);
            data.Write(1f, -CharacterBehaviour.AnimationVelocityMax, CharacterBehaviour.AnimationVelocityMax, CharacterBehaviour.AnimationVelocityStep);
            data.WriteByte((byte)Enums.Movement.Walking, 2);
            data.Write(false);
            data.Write(true);
            b.PlayerTerrainNetworkState?.WriteState(data);
            b.PlayerSpottingNetworkState?.WriteState(data);
        }

        /// <summary>Throws when the owner's state above no longer has the shape of the server's own state.</summary>
        public void CheckStateShape()
        {
            using NetworkData owner = NetworkDataPooler.Main.Get();
            WriteOwnerState(owner, 0, Yaw);
            using NetworkData server = NetworkDataPooler.Main.Get();
            NetworkInt.Write(server, Behaviour.EntityId, 0, Behaviour.NetworkManager!.MaxEntities - 1);
            Behaviour.DoWriteState(server);
            if (owner.WritePointer != server.WritePointer)
                throw new InvalidOperationException($"the owner's state the bench writes ({owner.WritePointer} bits) no longer matches the soldier's ({server.WritePointer} bits)");
        }

        public Vector3 Walk(int frame) => _walk[frame % WalkPoints];
    }

    /// <summary>The match's users and soldiers, answered at once, and a match-record service that takes every call.</summary>
    private sealed class BenchPlayers : ICombatUserService, ICharacterService, IGameRecordService
    {
        private readonly int[] _units;

        public BenchPlayers(int[] units) => _units = units;

        public ICombatUser GetLocalPlayer() => new PlayerData("server", "server");

        public IPromise<(ICombatUser? User, string Error)> GetPlayer(string userId) =>
            Promise<(ICombatUser?, string)>.Resolved((new PlayerData(userId, "Player " + userId), string.Empty));

        public IPromise<(PlayerCharacterData? Character, string Error)> FetchCharacter(string playerId, string characterId)
        {
            int index = int.Parse(characterId.AsSpan("soldier".Length), CultureInfo.InvariantCulture);
            return Promise<(PlayerCharacterData?, string)>.Resolved((new PlayerCharacterData(_units[index % _units.Length], playerId, characterId, "Soldier " + index, "rifle"), string.Empty));
        }

        public IPromise GameReady(string gameId) => Promise.Resolved();
    }

    private static Process StartPeers(int port, string gameId)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardInput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(typeof(ServerFrame).Assembly.Location);
        foreach (string arg in new[] { "server-frame-peers", port.ToString(CultureInfo.InvariantCulture), gameId, Players.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>
    /// The players' clients as bare network peers: each connects with its user's ticket and takes what the
    /// server sends (the match's entities it has no templates for are dropped) until its input closes. Their
    /// network side runs in this loop rather than on threads waiting at their sockets: over loopback the kernel
    /// wakes a waiting receiver from within the server's send, and so counted each client's wake-up, which a
    /// client on a machine of its own pays itself, as the server's CPU.
    /// </summary>
    private static int Peers(int port, string gameId, int count)
    {
        Engine.Reset();
        PlatformLog.Sink = new NullLogSink();
        byte[] secret = Ostrelan.Contracts.MatchTicket.SecretFromEnvironment() ?? throw new InvalidOperationException("no match secret");
        for (int i = 0; i < count; i++)
        {
            var holder = new SceneObject("Peer " + i);
            NetworkManager manager = holder.AddComponent<NetworkManager>();
            manager.RunWithoutThread = true;
            string user = "user" + i;
            manager.HandshakeHandler = new PeerToken(new ConnectToken(gameId, user,
                Ostrelan.Contracts.MatchTicket.Issue(secret, gameId, user, DateTimeOffset.UtcNow.AddHours(1))));
            manager.Connect("127.0.0.1", port);
        }
        var stop = new ManualResetEventSlim();
        new Thread(() =>
        {
            Console.In.ReadToEnd();
            stop.Set();
        }) { IsBackground = true }.Start();
        while (!stop.IsSet)
        {
            EngineLoop.Step(1f / FrameRate);
            stop.Wait(TimeSpan.FromSeconds(1 / FrameRate));
        }
        return 0;
    }

    private sealed class PeerToken(ConnectToken token) : IHandshakeHandler
    {
        public void WriteConnectToken(System.Net.IPEndPoint endpoint, NetworkData data) => token.Write(data);

        public bool ReadConnectToken(System.Net.IPEndPoint endpoint, NetworkData data, NetworkData response) => true;

        public void ReadResponseToken(System.Net.IPEndPoint endpoint, NetworkData data, bool success)
        {
        }
    }

    private static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// CPU µs of each of this process's threads by name (Linux: the scheduler's own count, exact for threads
    /// that wake briefly, which the 10 ms accounting ticks mostly miss), summed over threads of one name.
    /// </summary>
    internal static Dictionary<string, long> ThreadTimes()
    {
        var times = new Dictionary<string, long>();
        if (!Directory.Exists("/proc/self/task"))
            return times;
        // Read through one small buffer: file streams and readers would allocate kilobytes a thread a call, and
        // that heap growth would show as the server's resident memory.
        Span<byte> buffer = stackalloc byte[256];
        foreach (string task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                string name = System.Text.Encoding.ASCII.GetString(ReadSmall(Path.Combine(task, "comm"), buffer)).Trim();
                ReadOnlySpan<byte> stat = ReadSmall(Path.Combine(task, "schedstat"), buffer);
                int end = stat.IndexOf((byte)' ');
                long ns = long.Parse(System.Text.Encoding.ASCII.GetString(end < 0 ? stat : stat[..end]), CultureInfo.InvariantCulture);
                times[name] = times.GetValueOrDefault(name) + ns / 1000;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                // The thread ended between the listing and the read.
            }
        }
        return times;
    }

    private static ReadOnlySpan<byte> ReadSmall(string path, Span<byte> buffer)
    {
        using Microsoft.Win32.SafeHandles.SafeFileHandle file = File.OpenHandle(path);
        return buffer[..RandomAccess.Read(file, buffer, 0)];
    }
}
