namespace GulpCity.Platform;

/// <summary>Plays a replay's input: each frame, the changes recorded for it, in their order. A replay run has no other source.</summary>
public sealed class ReplayInput(Engine engine, Replay replay) : IInputSource
{
    private int _next;

    public void Poll(InputState state, double unscaledTime)
    {
        long frame = engine.Time.FrameCount;
        var events = replay.Events;
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            state.Apply(events[_next].Event);
            _next++;
        }
    }
}
