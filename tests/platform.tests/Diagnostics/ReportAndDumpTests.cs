/*
 * Checks the two JSON outputs of an engine: the scene dump and the run report. Each test builds a
 * small scene, runs some frames, and passes a writer callback to Json, which returns the parsed
 * root for lookups by property name. TinyScene serves both the dump and the report tests, so its
 * object names, colours and its 40 frames are expected values further down. Gauge and Standings
 * supply the cases a game would add: a component with many kinds of member, and an extra report
 * section.
 */
using System.Numerics;
using System.Text.Json;

namespace GulpCity.Platform.Tests;

public class ReportAndDumpTests
{
    private sealed class Standings : IReportSection
    {
        /// <summary>
        /// The anonymous type's member names become the JSON property names, so the report test
        /// looks up "standings" and then "name".
        /// </summary>
        public void AddTo(IDictionary<string, object?> fields) => fields["standings"] = new[] { new { name = "You", score = 12 } };
    }

    private static JsonElement Json(Action<Utf8JsonWriter> write)
    {
        var stream = new MemoryStream();
        // The writer must be disposed before the stream is read, because that flushes its buffered
        // output; otherwise the JSON would be cut short. The document is left undisposed since the
        // returned element reads from it.
        using (var w = new Utf8JsonWriter(stream)) write(w);
        return JsonDocument.Parse(stream.ToArray()).RootElement;
    }

    private static Engine TinyScene()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.Scenes.Register("Tiny", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = s.CreateObject("GameOverPanel", canvas.Transform);
            panel.AddComponent<Image>().FillAmount = 0.25f;
            var status = s.CreateObject("Status", panel.Transform).AddComponent<Text>();
            status.Value = "Time Out";
            status.Color = new Color(1, 0, 0, 1);
            // Only the panel is switched off. Status below it then reports active as false while
            // its Text component still reports enabled as true.
            panel.SetActive(false);
            var box = s.CreateObject("Box", new Vector3(1, 2, 3));
            box.Tag = "Player";
            box.AddComponent<MeshRenderer>().Material = new Material("m", new Color(0, 0.5f, 1));
        });
        engine.Scenes.LoadNow("Tiny");
        // The report test expects exactly this number of frames and 40 / 60 s of game time.
        engine.RunFrames(40);
        return engine;
    }

    [Fact]
    public void DumpListsObjectsWithPathsPlacementAndComponents()
    {
        using var engine = TinyScene();
        var dump = Json(w => SceneDump.WriteTo(w, engine));
        Assert.Equal("Tiny", dump.GetProperty("scene").GetString());
        var objects = dump.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        // ToDictionary throws on a repeated path, so paths must be unique here. The expected order
        // also fixes the walk: a parent, then its whole subtree, then the next root.
        Assert.Equal(["Canvas", "Canvas/GameOverPanel", "Canvas/GameOverPanel/Status", "Box"], objects.Keys);

        var status = objects["Canvas/GameOverPanel/Status"];
        Assert.Equal("Status", status.GetProperty("name").GetString());
        Assert.False(status.GetProperty("active").GetBoolean());
        var text = status.GetProperty("components")[0];
        Assert.Equal("Text", text.GetProperty("type").GetString());
        Assert.True(text.GetProperty("enabled").GetBoolean());
        Assert.Equal("Time Out", text.GetProperty("text").GetString());
        Assert.Equal([1.0, 0, 0, 1], text.GetProperty("color").EnumerateArray().Select(c => c.GetDouble()));
        Assert.Equal(0.25, objects["Canvas/GameOverPanel"].GetProperty("components")[0].GetProperty("fill").GetDouble());

        var box = objects["Box"];
        Assert.Equal("Player", box.GetProperty("tag").GetString());
        Assert.Equal([1.0, 2, 3], box.GetProperty("position").EnumerateArray().Select(c => c.GetDouble()));
        Assert.Equal(3, box.GetProperty("euler").GetArrayLength());
        Assert.Equal(3, box.GetProperty("scale").GetArrayLength());
        // The material colour was given without alpha, and the dump writes the fourth value as 1.
        Assert.Equal([0.0, 0.5, 1, 1], box.GetProperty("components")[0].GetProperty("color").EnumerateArray().Select(c => c.GetDouble()));
    }

    /// <summary>
    /// One member for each case the dump has to decide on. Numbers, flags, strings and vectors are
    /// listed, whether fields or readable properties; the char, the material, the property without
    /// a getter and the private field are not.
    /// </summary>
    private sealed class Gauge : Component
    {
        public int score = 7;
        public float speed = 2.5f;
        public bool canRayCast = true;
        public string label = "north";
        public Vector3 agentPos = new(1, 2, 3);
        public char h = 'h';
        public Material? skin = new("cloth", Color.Gray);
        public double Ratio => 0.125;
        public Vector2 Offset { get; set; } = new(4, 5);
        /// <summary>
        /// A getter that throws must cost only its own entry, and the members around it still have
        /// to appear.
        /// </summary>
        public int Broken => throw new InvalidOperationException("not ready");
        public int WriteOnly { set { } }
        private int hidden = 3;
        /// <summary>
        /// The private field's value comes out only through this property, under the name Hidden
        /// and not hidden.
        /// </summary>
        public int Hidden => hidden;
    }

    [Fact]
    public void DumpListsPlainPublicMembersByNameAndShapesAndFlags()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        using var e = engine;
        engine.Scenes.Register("Parts", s =>
        {
            var hole = s.CreateObject("Hole");
            // An uneven scale makes a mix-up of axes show in the world sizes checked below.
            hole.Transform.LocalScale = new Vector3(2, 3, 2);
            hole.AddComponent<Gauge>();
            hole.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 1.3f, Height = 2f });
            hole.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 4) });
            hole.AddComponent<Animator>().SetBool("isRunning", true);
            hole.AddComponent(new MeshRenderer { Material = new Material("playerMaterial", Color.White) });
            var off = s.CreateObject("Off", hole.Transform);
            s.CreateObject("Child", off.Transform);
            // Switched off after Child is created, so Child keeps its own flag on while its place
            // in the hierarchy is inactive.
            off.SetActive(false);
        });
        engine.Scenes.LoadNow("Parts");
        engine.RunFrames(2);
        var objects = Json(w => SceneDump.WriteTo(w, engine)).GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        // Keyed by type name, so Hole may carry only one component of each type.
        var parts = objects["Hole"].GetProperty("components").EnumerateArray().ToDictionary(c => c.GetProperty("type").GetString()!);

        var gauge = parts["Gauge"];
        Assert.Equal(7, gauge.GetProperty("score").GetInt32());
        Assert.Equal(2.5, gauge.GetProperty("speed").GetDouble());
        Assert.True(gauge.GetProperty("canRayCast").GetBoolean());
        Assert.Equal("north", gauge.GetProperty("label").GetString());
        Assert.Equal([1.0, 2, 3], gauge.GetProperty("agentPos").EnumerateArray().Select(c => c.GetDouble()));
        Assert.Equal(0.125, gauge.GetProperty("Ratio").GetDouble());
        Assert.Equal([4.0, 5], gauge.GetProperty("Offset").EnumerateArray().Select(c => c.GetDouble()));
        Assert.Equal(3, gauge.GetProperty("Hidden").GetInt32());
        // Name and Tag are not declared by Gauge; the dump must not repeat them among a
        // component's own members.
        foreach (var absent in new[] { "h", "skin", "Broken", "WriteOnly", "hidden", "Name", "Tag" })
            Assert.False(gauge.TryGetProperty(absent, out _), absent);

        var capsule = parts["CapsuleCollider"];
        Assert.Equal("capsule", capsule.GetProperty("kind").GetString());
        Assert.True(capsule.GetProperty("IsTrigger").GetBoolean());
        // Width is twice the radius times the scale, 2 * 1.3 * 2 = 5.2, and height is 2 * 3 = 6.
        // The radius is a float, so the values are rounded before the exact comparison.
        Assert.Equal([5.2, 6, 5.2], capsule.GetProperty("worldSize").EnumerateArray().Select(c => Math.Round(c.GetDouble(), 3)));
        // Size times scale per axis: 1 * 2, 2 * 3 and 4 * 2.
        Assert.Equal([2.0, 6, 8], parts["BoxCollider"].GetProperty("worldSize").EnumerateArray().Select(c => c.GetDouble()));
        Assert.False(parts["BoxCollider"].GetProperty("IsTrigger").GetBoolean());
        Assert.True(parts["Animator"].GetProperty("bools").GetProperty("isRunning").GetBoolean());
        Assert.Equal("playerMaterial", parts["MeshRenderer"].GetProperty("material").GetString());

        // Own flag and state in the hierarchy differ under a switched-off parent.
        Assert.Equal((false, false), (objects["Hole/Off"].GetProperty("active").GetBoolean(), objects["Hole/Off"].GetProperty("activeSelf").GetBoolean()));
        Assert.Equal((false, true), (objects["Hole/Off/Child"].GetProperty("active").GetBoolean(), objects["Hole/Off/Child"].GetProperty("activeSelf").GetBoolean()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReportHasTheRunFiguresAndTheGameSection(bool windowed)
    {
        using var engine = TinyScene();
        // One logged error gives the error count of 1 expected below, so TinyScene itself has to
        // run without logging any.
        engine.Log.Error("one fault");
        engine.Services.Add<IReportSection>(new Standings());
        var report = Json(w => RunReport.WriteTo(w, engine, RunReport.EndFrames, windowed));
        var scene = report.GetProperty("scenes")[0];
        Assert.Equal("Tiny", scene.GetProperty("name").GetString());
        Assert.Equal(0, scene.GetProperty("index").GetInt32());
        // The scene is loaded before the first frame, so its entry starts at game time 0.
        Assert.Equal(0, scene.GetProperty("time").GetDouble());
        double resident = scene.GetProperty("residentMB").GetDouble();
        // Memory use varies by machine, so only a range is checked: at least 1 MB and no more than
        // the peak of the whole run.
        Assert.InRange(resident, 1, report.GetProperty("peakResidentMB").GetDouble());
        Assert.Equal(40, report.GetProperty("frames").GetInt32());
        Assert.Equal(40 / 60.0, report.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal(1, report.GetProperty("errors").GetInt32());
        Assert.Equal("frames", report.GetProperty("endReason").GetString());
        foreach (var figure in new[] { "median", "p99", "max" }) Assert.True(report.GetProperty("frameMs").TryGetProperty(figure, out _));
        Assert.True(report.GetProperty("allocBytesPerFrame").TryGetProperty("median", out _));
        // Drawing times belong to windowed runs only; a headless report must leave the property
        // out, not write it empty.
        Assert.Equal(windowed, report.TryGetProperty("drawMs", out _));
        Assert.Equal("You", report.GetProperty("standings")[0].GetProperty("name").GetString());
    }
}
