/*
 * Tests the static ad facade, which writes a log line for some calls and then sends messages by
 * name to the "AdsController" and "BannerController" objects. A receiver on each object notes what
 * arrives and how many log lines were written by then, which proves the order of logging and
 * sending. The facade works on the current engine, so the tests make theirs current first or call
 * it from a component's Update. Further tests cover the message counts kept for the run report and
 * what happens when nobody answers.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

public class MonotizationTests
{
    /// <summary>Answers every message of the facade and notes it with the log lines written so far.</summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Got = [];
        /// <summary>
        /// Length of the log before the call under test; Note subtracts it, so set-up lines do not
        /// count.
        /// </summary>
        public int LinesBefore;
        private void Note(string message) => Got.Add($"{message}@{Log.History.Count - LinesBefore}");
        /// <summary>
        /// Messages find their method by name, so these names must match the sent ones to the
        /// letter. There is none for HandleShowResult, which leaves the reward without an answer.
        /// </summary>
        public void LoadAd() => Note("LoadAd");
        public void LoadAd_Rewards() => Note("LoadAd_Rewards");
        public void ShowAd() => Note("ShowAd");
        public void ShowAdNonFB() => Note("ShowAdNonFB");
        public void ShowAd_Reward() => Note("ShowAd_Reward");
        public void showBanner() => Note("showBanner");
        public void hideBanner() => Note("hideBanner");
    }

    private static (Engine, Receiver Ads, Receiver Banner) Scene()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        var scene = engine.Scenes.CreateEmpty("Arena");
        var ads = scene.CreateObject("AdsController").AddComponent<Receiver>();
        var banner = scene.CreateObject("BannerController").AddComponent<Receiver>();
        // Taken last, after the scene and both objects exist, so that nothing logged while
        // building them is counted.
        ads.LinesBefore = banner.LinesBefore = engine.Log.History.Count;
        return (engine, ads, banner);
    }

    /// <summary>
    /// LoadAds is the one call that sends two messages, the interstitial's before the reward's. An
    /// empty log line stands for a call that must log nothing.
    /// </summary>
    public static TheoryData<Action, string, string[], string[]> Calls => new()
    {
        // call, log line written first (or none), messages to "AdsController", to "BannerController"
        { Monotization.ShowBannerAd, "Banner - Show", [], ["showBanner@1"] },
        { Monotization.HideBannerAd, "Banner - Hide", [], ["hideBanner@1"] },
        { Monotization.LoadAds, "", ["LoadAd@0", "LoadAd_Rewards@0"], [] },
        { Monotization.LoadRewardAds, "", ["LoadAd_Rewards@0"], [] },
        { Monotization.ShowAds, "", ["ShowAd@0"], [] },
        { Monotization.ShowAdsNonFB, "", ["ShowAdNonFB@0"], [] },
        { Monotization.ShowRewardAds, "ShowRewardAds", ["ShowAd_Reward@1"], [] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EachCallLogsFirstThenSendsItsMessagesInOrder(Action call, string logLine, string[] toAds, string[] toBanner)
    {
        var (engine, ads, banner) = Scene();
        using var _ = engine;
        using var current = engine.MakeCurrent();
        call();
        Assert.Equal(toAds, ads.Got);
        Assert.Equal(toBanner, banner.Got);
        // Compares everything logged since the mark, so an extra line fails the test as surely as
        // a missing one.
        Assert.Equal(logLine == "" ? [] : [logLine], engine.Log.History.Skip(ads.LinesBefore).Select(l => l.Text));
    }

    [Fact]
    public void ShowingTheBannerTwiceSendsTheMessageTwiceAndTheReportCountsIt()
    {
        var (engine, _, banner) = Scene();
        using var e = engine;
        using var current = engine.MakeCurrent();
        Monotization.ShowBannerAd();
        Monotization.ShowBannerAd();
        Monotization.BroadcastReward();
        // The facade does not filter repeats: both messages are delivered, and avoiding a second
        // banner is left to the receiver.
        Assert.Equal(2, banner.Got.Count(m => m.StartsWith("showBanner")));
        // The report counts them by name, with whether a receiver answered.
        Assert.Equal((2, 2), engine.Messages.All["showBanner"]);
        // Sent once and answered by nobody, since the receiver has no such method.
        Assert.Equal((1, 0), engine.Messages.All["HandleShowResult"]);
        var stream = new MemoryStream();
        // The writer buffers its output and flushes it when disposed, so its block has to end
        // before the stream is read.
        using (var w = new System.Text.Json.Utf8JsonWriter(stream)) RunReport.WriteTo(w, engine, RunReport.EndFrames, windowed: false);
        using var report = System.Text.Json.JsonDocument.Parse(stream.ToArray());
        var shown = report.RootElement.GetProperty("messages").GetProperty("showBanner");
        Assert.Equal((2, 2), (shown.GetProperty("sent").GetInt32(), shown.GetProperty("answered").GetInt32()));
    }

    [Fact]
    public void TheRewardHasNoReceiverAndOnlyLogsThat()
    {
        var (engine, ads, _) = Scene();
        using var e = engine;
        using var current = engine.MakeCurrent();
        Monotization.BroadcastReward();
        Assert.Empty(ads.Got);
        var line = Assert.Single(engine.Log.History.Skip(ads.LinesBefore));
        // The target object exists but has no matching method, and that case is logged as an error
        // naming both the message and the object.
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("HandleShowResult", line.Text);
        Assert.Contains("AdsController", line.Text);
    }

    /// <summary>Calls a scene step makes while no ad objects exist: the step runs to its end.</summary>
    private sealed class Caller : Component
    {
        /// <summary>
        /// Set after the last facade call, so it stays false if any of them throws.
        /// </summary>
        public bool Finished;
        protected override void Update()
        {
            Monotization.ShowBannerAd();
            Monotization.HideBannerAd();
            Monotization.LoadAds();
            Monotization.ShowAds();
            Monotization.ShowAdsNonFB();
            Monotization.ShowRewardAds();
            Monotization.BroadcastReward();
            Finished = true;
        }
    }

    [Fact]
    public void WithoutAdObjectsTheCallerGoesOnUndisturbed()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        var caller = engine.Scenes.CreateEmpty("Loading").CreateObject("caller").AddComponent<Caller>();
        // The test does not make the engine current itself: the calls in Update reach it because
        // they run inside this step.
        engine.Step(1f / 60);
        Assert.True(caller.Finished);
        // A missing target object is passed over in silence, unlike an object that is there but
        // lacks the method.
        Assert.Equal(0, engine.Log.ErrorCount);
        // Every message is counted, none answered.
        Assert.Equal((1, 0), engine.Messages.All["showBanner"]);
        Assert.Equal((1, 0), engine.Messages.All["LoadAd_Rewards"]);
        // Seven calls give eight messages, because LoadAds sends two.
        Assert.Equal(8, engine.Messages.All.Values.Sum(c => c.Sent));
        // With neither target object in the scene, no message may count as answered.
        Assert.Equal(0, engine.Messages.All.Values.Sum(c => c.Answered));
        // Outside any running engine the facade does nothing either.
        Monotization.ShowBannerAd();
        Monotization.LoadAds();
    }
}
