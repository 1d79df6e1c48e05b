/*
 * Checks that SendMessage finds methods by name on an object's components and runs them before it
 * returns, since results are read without stepping a frame. Failures are judged by the engine's
 * log: an unanswered message and a throwing receiver must each leave a single error there, and
 * neither may reach the sender as an exception.
 */
namespace GulpCity.Platform.Tests;

public class MessageTests
{
    private sealed class Receiver : Component
    {
        public readonly List<string> Got = [];
        public void Ping() => Got.Add("Ping");
        /// <summary>
        /// Private, so the message has to reach methods that are not public.
        /// </summary>
        private void Quiet() => Got.Add("Quiet");
        public void Fails() => throw new InvalidOperationException("bad receiver");
    }

    private sealed class Other : Component
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    [Fact]
    public void SendMessageRunsTheOperationOnEveryComponentAtOnce()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var obj = scene.CreateObject("AdsController");
        var r = obj.AddComponent<Receiver>();
        var o = obj.AddComponent<Other>();
        obj.SendMessage("Ping");
        obj.SendMessage("Quiet");
        Assert.Equal(["Ping", "Quiet"], r.Got);
        Assert.Equal(1, o.Pings);
        Assert.Equal(0, engine.Errors());
    }

    [Fact]
    public void NoReceiverGivesExactlyOneErrorNamingTheMessageAndTheObject()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var obj = scene.CreateObject("AdsController");
        obj.AddComponent<Receiver>();
        obj.AddComponent<Other>();
        obj.SendMessage("HandleShowResult");
        // Two components lack the method, yet a single error is allowed, not one per component.
        var error = Assert.Single(engine.Log.History, l => l.Level == LogLevel.Error);
        Assert.Contains("HandleShowResult", error.Text);
        Assert.Contains("AdsController", error.Text);
    }

    [Fact]
    public void AFailingReceiverIsLoggedAndTheSenderGoesOn()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var obj = scene.CreateObject("x");
        obj.AddComponent<Receiver>();
        obj.SendMessage("Fails");
        var error = Assert.Single(engine.Log.History, l => l.Level == LogLevel.Error);
        // The logged text must carry the message of the exception the receiver threw.
        Assert.Contains("bad receiver", error.Text);
    }
}
