using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>What the host needs from the game: the ordered scene list and the autoplay bot.</summary>
public static class GameSetup
{
    public const string LoadingSceneName = "Loading";
    public const string ArenaSceneName = "Arena";
    /// <summary>This app's package id in the store; its store page is built from it.</summary>
    public const string PackageId = "com.gulpcity.game";
    public const string ProductName = "Gulp City";
    /// <summary>The game's version; a replay plays only in the version that recorded it, so raise it when a release changes play.</summary>
    public const string Version = "1.0.0";

    /// <summary>Registers the scenes in build order (0 the loading screen, 1 the arena, then the target mode's free run and its ten levels) and the match's part of the run report.</summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(LoadingSceneName, LoadingScene.Build);
        engine.Scenes.Register(ArenaSceneName, ArenaScene.Build);
        TargetLevels.Register(engine.Scenes);
        var record = new PlayRecord(engine);
        engine.Services.Add(record);
        var feel = new FeelStats(engine);
        engine.Services.Add(feel);
        engine.Services.Add<IReportSection>(new GameReport(new ArenaReport(engine), new TargetReport(engine), record, feel));
        engine.Services.Add(new WebFetcher());
        engine.Services.Add(new Reporting(engine));
    }

    /// <summary>The end of a run: the ad call report goes to the log.</summary>
    public static void Exit(Engine engine) => engine.Services.Get<Reporting>()?.printList();

    /// <summary>
    /// The bot that plays through pointer input as a player would: the "expert", who knows the whole
    /// map, or the "human" model, who knows only what a person at the screen could. Null for another name.
    /// The human model's chance comes from a source of its own seeded with the game's seed: a seed
    /// gives the same run, and the game's own stream, which a replay reproduces without the bot, is
    /// drawn on exactly as if a person had played.
    /// </summary>
    public static IInputSource? CreateAutoplay(Engine engine, string model = PlayRecord.Expert)
    {
        var chance = new GameRandom(engine.Random.Seed);
        IInputSource? bot = model switch
        {
            PlayRecord.Expert => new AutoplayBots(
                new AutoplayBot(engine),
                new TargetFlowBot(engine, new TargetAutoplayBot(engine)),
                new TargetAutoplayBot(engine) { WithoutMenuOnly = true }),
            PlayRecord.Human => new AutoplayBots(
                new AutoplayBot(engine, new HumanArenaSteering(chance)),
                new TargetFlowBot(engine, new HumanTargetBot(engine, chance)),
                new HumanTargetBot(engine, chance) { WithoutMenuOnly = true }),
            _ => null,
        };
        if (bot != null && engine.Services.Get<PlayRecord>() is { } record) record.Model = model;
        return bot;
    }
}
