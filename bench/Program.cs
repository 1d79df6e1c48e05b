using GulpCity.Bench;

// One line per figure: "SCENARIO: median X ms, p99 Y ms, alloc Z B/frame".
var scenarios = new Dictionary<string, Func<string[], int>>(StringComparer.Ordinal)
{
    ["engine"] = EngineBench.Run,
    ["arena"] = ArenaBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["nav"] = NavBench.Run,
    ["target"] = TargetBench.Run,
    ["radar"] = RadarBench.Run,
    ["crosspromo"] = CrossPromoBench.Run,
    ["draw"] = DrawBench.Run,
    ["balance"] = BalanceBench.Run,
    ["record"] = RecordBench.Run,
    ["reload"] = ReloadBench.Run,
    ["step"] = StepBench.Run,
};

// A balance table's own child runs: one headless game each.
if (args.Length > 0 && BalanceBench.IsRunWord(args[0])) return BalanceBench.RunOne(args[1..]);

if (args.Length == 0 || !scenarios.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: bench SCENARIO [options]; scenarios: {string.Join(", ", scenarios.Keys)}");
    return 2;
}
return run(args[1..]);
