using BenchmarkDotNet.Running;

// Run every benchmark, or pick with --filter, e.g. `dotnet run -c Release --project bench -- --filter '*FrameLoop*'`.
// `-- frame-stall` runs the measured frame-stall run instead (see Bench.FrameStallRun), and
// `-- ui-draw` the measured UI drawing run in a window (see Bench.UiDrawRun),
// `-- cold-registration` the start-up registration in fresh processes (see Bench.ColdRegistrationRun),
// `-- render-chain` the five-blit chain against the copied frame in a window (see Bench.RenderChainRun),
// `-- map-effects` the demo's 3D map with every effect against none, in a window (see Bench.MapEffectsRun),
// `-- sound-latency` the delay from a play call to its first sample in the mix (see Bench.SoundLatencyRun),
// `-- scene-look` lights, the sun's shadow and 10,000 particles against a sun alone, in a window (see Bench.SceneLookRun),
// `-- control-panel` a panel of 200 standard controls, idle and with a slider dragged (see Bench.ControlPanelRun),
// `-- frame-pacing` the host work per paced frame and the CPU the pacing costs (see Bench.FramePacingRun),
// `-- slice-soak --minutes M [--input FILE]` the windowed demo player for minutes, its frame work, allocation and memory (see Bench.SliceSoakRun).
if (args.Length > 0 && args[0] == "frame-stall")
    return Bench.FrameStallRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "ui-draw")
    return Bench.UiDrawRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "render-chain")
    return Bench.RenderChainRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "map-effects")
    return Bench.MapEffectsRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "sound-latency")
    return Bench.SoundLatencyRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "scene-look")
    return Bench.SceneLookRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "control-panel")
    return Bench.ControlPanelRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "frame-pacing")
    return Bench.FramePacingRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "slice-soak")
    return Bench.SliceSoakRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "cold-registration")
    return Bench.ColdRegistrationRun.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
