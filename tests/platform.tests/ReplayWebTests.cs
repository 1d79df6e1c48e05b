/*
 * Plays the same small scene twice against a local server, first recording and then replaying, and
 * compares the frames at which web answers reached the components. Play builds the engine, steps
 * it and returns both frames; its attach callback decides between recording and replay and runs
 * before any Asker exists. The replay has to come second, because it reads the file the recording
 * wrote.
 */
using System.Collections;
using GulpCity.Testing;

namespace GulpCity.Platform.Tests;

/// <summary>The network answers when it likes; a replay shows each answer at the frame the recorded run saw it.</summary>
public class ReplayWebTests
{
    private sealed class Asker : Component
    {
        public string Url = "";
        /// <summary>
        /// Stays -1 for as long as the coroutine has not resumed, which is how a request that was
        /// never answered shows in the result.
        /// </summary>
        public long SeenAt = -1;
        public string Body = "";
        public WebRequest? Request;

        protected override void Start() => StartCoroutine(Ask());

        private IEnumerator Ask()
        {
            Request = Engine.Services.Get<WebFetcher>()!.GetText(Url);
            yield return Request;
            SeenAt = Engine.Time.FrameCount;
            Body = Request.Text;
        }
    }

    private static (long Slow, long Never) Play(string url, int frames, Action<int, Asker> between, Action<Engine> attach)
    {
        var (engine, scene) = TestKit.NewScene();
        using (engine)
        {
            engine.Services.Add(new WebFetcher());
            attach(engine);
            var slow = scene.CreateObject("slow").AddComponent(new Asker { Url = url + "/slow" });
            var never = scene.CreateObject("never").AddComponent(new Asker { Url = url + "/never" });
            for (int i = 0; i < frames; i++)
            {
                // Runs before the step, so i == 5 falls after five steps and ahead of the sixth.
                between(i, slow);
                engine.Step(Engine.HeadlessFrameTime);
            }
            // An empty body is accepted only while no answer has been seen.
            Assert.True(slow.SeenAt < 0 || slow.Body == "late", slow.Body);
            return (slow.SeenAt, never.SeenAt);
        }
    }

    [Fact]
    public void AReplaySeesEachAnswerAtTheRecordedFrameAndNoneTheRunNeverSaw()
    {
        using var server = new LoopbackServer();
        server.Routes["/slow"] = new LoopbackServer.Answer(System.Text.Encoding.UTF8.GetBytes("late"), Delay: TimeSpan.FromMilliseconds(300));
        // Outlasts even the 10 second limit of the wait below, so the run ends with this request
        // unanswered.
        server.Routes["/never"] = new LoopbackServer.Answer([], Delay: TimeSpan.FromSeconds(20));
        string file = Path.Combine(Path.GetTempPath(), $"gulpcity-web-{Guid.NewGuid():N}.replay");
        try
        {
            ReplayRecorder? recorder = null;
            // In the recorded run the slow answer is in before frame 6.
            var recorded = Play(server.Address, 30, (i, slow) => { if (i == 5) Assert.True(SpinWait.SpinUntil(() => slow.Request!.Answered, 10_000)); }, engine =>
            {
                recorder = new ReplayRecorder(file, new ReplayHeader { Version = "t", Seed = 1, Scene = "s", Width = 8, Height = 8, Windowed = false, Settings = "{}" }, engine.Log);
                engine.Record(recorder);
                WebTiming.Attach(engine, null);
            });
            // The file has to be finished before Replay.Read opens it.
            recorder!.Finish("frames", "0123456789abcdef0123456789abcdef");
            Assert.Equal((6L, -1L), recorded);

            // The replay steps its 30 frames in far less than the answer takes; it waits for it at frame 6.
            var replay = Replay.Read(file, "t");
            // No waiting callback here, so the matching frame has to come from the replay.
            var replayed = Play(server.Address, 30, (_, _) => { }, engine => WebTiming.Attach(engine, replay));
            Assert.Equal(recorded, replayed);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
