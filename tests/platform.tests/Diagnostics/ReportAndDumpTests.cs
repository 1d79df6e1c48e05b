using System.Numerics;
using System.Text.Json;

namespace GulpCity.Platform.Tests;

public class ReportAndDumpTests
{
    private sealed class Standings : IReportSection
    {
        public void AddTo(IDictionary<string, object?> fields) => fields["standings"] = new[] { new { name = "You", score = 12 } };
    }

    private static JsonElement Json(Action<Utf8JsonWriter> write)
    {
        var stream = new MemoryStream();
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
            panel.SetActive(false);
            var box = s.CreateObject("Box", new Vector3(1, 2, 3));
            box.Tag = "Player";
            box.AddComponent<MeshRenderer>().Material = new Material("m", new Color(0, 0.5f, 1));
        });
        engine.Scenes.LoadNow("Tiny");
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
        Assert.Equal([0.0, 0.5, 1, 1], box.GetProperty("components")[0].GetProperty("color").EnumerateArray().Select(c => c.GetDouble()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReportHasTheRunFiguresAndTheGameSection(bool windowed)
    {
        using var engine = TinyScene();
        engine.Log.Error("one fault");
        engine.Services.Add<IReportSection>(new Standings());
        var report = Json(w => RunReport.WriteTo(w, engine, RunReport.EndFrames, windowed));
        var scene = report.GetProperty("scenes")[0];
        Assert.Equal("Tiny", scene.GetProperty("name").GetString());
        Assert.Equal(0, scene.GetProperty("index").GetInt32());
        Assert.Equal(0, scene.GetProperty("time").GetDouble());
        Assert.Equal(40, report.GetProperty("frames").GetInt32());
        Assert.Equal(40 / 60.0, report.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal(1, report.GetProperty("errors").GetInt32());
        Assert.Equal("frames", report.GetProperty("endReason").GetString());
        foreach (var figure in new[] { "median", "p99", "max" }) Assert.True(report.GetProperty("frameMs").TryGetProperty(figure, out _));
        Assert.True(report.GetProperty("allocBytesPerFrame").TryGetProperty("median", out _));
        Assert.Equal(windowed, report.TryGetProperty("drawMs", out _));
        Assert.Equal("You", report.GetProperty("standings")[0].GetProperty("name").GetString());
    }
}
