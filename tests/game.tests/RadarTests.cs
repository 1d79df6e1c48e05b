/*
 * Checks where and how RadarSystem draws its icons, background and compass. The constructor sets a
 * 1920 x 1080 screen and a player at (10, 0, -5); Radar and Prop add a configured radar and tagged
 * objects around that player. Frame then steps the engine once, and the assertions read the GUI
 * commands in drawing order, telling the pictures apart by texture name. With the default size the
 * radar is a square of 400 pixels, so its centre lies 200 in from the corner held in inposition.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

public sealed class RadarTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so engine, scene and player
    /// are not shared; Dispose releases the engine afterwards.
    /// </summary>
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
    private readonly Scene _scene;
    private readonly GameObject _player;
    private readonly Texture _background = Texture.Solid("background", Color.Black, 8);
    private readonly Texture _compass = Texture.Solid("compass", Color.White, 24);

    public RadarTests()
    {
        _engine.Input.ScreenWidth = 1920;
        _engine.Input.ScreenHeight = 1080;
        _scene = _engine.Scenes.CreateEmpty();
        _player = _scene.CreateObject("Walker", new Vector3(10, 0, -5));
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Setup changes the radar before it is added to the scene, so the settings are in place before
    /// its first frame. It runs after the defaults and can replace them, even the player.
    /// </summary>
    private RadarSystem Radar(Action<RadarSystem>? setup = null, int iconSize = 10)
    {
        var radar = new RadarSystem
        {
            EnemyTag = ["aboveGround"],
            Navtexture = [Texture.Solid("icon", Color.Red, iconSize)],
            Player = _player,
        };
        setup?.Invoke(radar);
        _scene.CreateObject("Radar").AddComponent(radar);
        return radar;
    }

    /// <summary>
    /// East and north are offsets from the player. The extra 3 units of height must have no effect
    /// on where the icon is drawn.
    /// </summary>
    private GameObject Prop(float east, float north, string tag = "aboveGround")
    {
        var p = _scene.CreateObject("Prop", _player.Transform.Position + new Vector3(east, 3, north));
        p.Tag = tag;
        return p;
    }

    private List<GuiCommand> Icons() => _engine.Gui.Commands.Where(c => c.Picture?.Name == "icon").ToList();

    private void Frame() => _engine.Step(Engine.HeadlessFrameTime);

    /// <summary>
    /// Offsets are divided by scale: 100 east at scale 2 is 50 pixels, and the icon shrinks from 10
    /// to 5, though at scale 0.5 it is not enlarged. Distance cuts off 150 at a range of 100. The
    /// whole icon must also fit the circle: with a half width of 20, an offset of 179.9 is drawn,
    /// while 180 is not. On the diagonal, 127.3 is 180.03 from the centre and is dropped, and 127
    /// is 179.6 and stays.
    /// </summary>
    [Theory]
    // scale, distance, icon px, east, north, drawn, right of centre px, up from centre px, icon px drawn
    [InlineData(1f, 100f, 10, 50f, 0f, true, 50f, 0f, 10f)]
    [InlineData(1f, 100f, 10, 0f, 150f, false, 0f, 0f, 0f)]
    [InlineData(1f, 100f, 10, 0f, 99f, true, 0f, 99f, 10f)]
    [InlineData(2f, 100f, 10, 100f, 0f, true, 50f, 0f, 5f)]
    [InlineData(0.5f, 100f, 10, 20f, -10f, true, 40f, -20f, 10f)]
    [InlineData(1f, 1000f, 40, 0f, 179.9f, true, 0f, 179.9f, 40f)]
    [InlineData(1f, 1000f, 40, -180f, 0f, false, 0f, 0f, 0f)]
    [InlineData(1f, 1000f, 40, 127.3f, 127.3f, false, 0f, 0f, 0f)]
    [InlineData(1f, 1000f, 40, 127f, 127f, true, 127f, 127f, 40f)]
    public void IconsSitByOffsetAndScaleInsideRangeAndCircle(
        float scale, float distance, int iconPx, float east, float north, bool drawn, float right, float up, float drawnPx)
    {
        var radar = Radar(r => { r.Scale = scale; r.Distance = distance; r.PositionOffset = new Vector2(30, 40); }, iconPx);
        Prop(east, north);
        Frame();

        var icons = Icons();
        Assert.Equal(drawn ? 1 : 0, icons.Count);
        if (!drawn) return;
        var icon = icons[0];
        var centre = new Vector2(30 + 200, 40 + 200);
        Assert.Equal(centre.X + right, icon.X + icon.W / 2, 3);
        // Screen y grows downwards, so a prop to the north has a smaller y than the centre.
        Assert.Equal(centre.Y - up, icon.Y + icon.H / 2, 3);
        Assert.Equal(drawnPx, icon.W, 4);
        Assert.Equal(drawnPx, icon.H, 4);
        Assert.Equal(new Vector2(30, 40), radar.inposition);
    }

    /// <summary>
    /// The square is 400 wide: right is 1920 - 400 + 30 = 1550, bottom is 1080 - 400 + 40 = 720 and
    /// the middle is 960 - 200 + 30 = 790. MiddleTop sits a full square down, at 400 + 40. A value
    /// outside the enum gives (0, 0), without even the offset.
    /// </summary>
    [Theory]
    [InlineData(Alignment.None, 30, 40)]
    [InlineData(Alignment.LeftTop, 30, 40)]
    [InlineData(Alignment.RightTop, 1550, 40)]
    [InlineData(Alignment.LeftBot, 30, 720)]
    [InlineData(Alignment.RightBot, 1550, 720)]
    [InlineData(Alignment.MiddleTop, 790, 440)]
    [InlineData(Alignment.MiddleBot, 790, 720)]
    [InlineData((Alignment)9, 0, 0)]
    public void AlignmentPicksTheCornerAndTheOffsetMovesIt(Alignment alignment, float x, float y)
    {
        var radar = Radar(r => { r.PositionAlignment = alignment; r.PositionOffset = new Vector2(30, 40); });
        Frame();
        Assert.Equal(new Vector2(x, y), radar.inposition);
    }

    [Theory]
    [InlineData(1920, 1080, 1520, 680)]
    [InlineData(1281, 720, 881, 320)]
    public void RightBottomOnAScreen(int width, int height, float x, float y)
    {
        _engine.Input.ScreenWidth = width;
        _engine.Input.ScreenHeight = height;
        var radar = Radar(r => r.PositionAlignment = Alignment.RightBot);
        // The odd width of 1281 matters for this radar: its half is taken as 640, so x is 440 and
        // not 440.5.
        var middle = Radar(r => r.PositionAlignment = Alignment.MiddleBot);
        Frame();
        Assert.Equal(new Vector2(x, y), radar.inposition);
        // Half the width is taken in whole pixels.
        Assert.Equal(width / 2 - 200, middle.inposition.X);
    }

    [Fact]
    public void ANonPositiveScaleBecomes100AndAMissingPlayerTheRadarsOwnObject()
    {
        var radar = Radar(r => { r.Scale = -3f; r.Player = null; });
        Frame();
        Assert.Equal(100f, radar.Scale);
        Assert.Same(radar.GameObject, radar.Player);

        radar.Player = _player;
        // The player reference is still set but its object is being removed; the two frames that
        // follow leave time for the removal before the fallback is checked.
        _player.Destroy();
        Frame();
        Frame();
        Assert.Same(radar.GameObject, radar.Player);
    }

    [Fact]
    public void ShowFalseDrawsNothingNotEvenTheBackground()
    {
        var radar = Radar(r => { r.CompassBackground = _background; r.NavCompass = _compass; });
        Prop(10, 10);
        Frame();
        // One icon, the background and the compass: this proves there was something to hide before
        // Show is switched off.
        Assert.Equal(3, _engine.Gui.Commands.Count);
        radar.Show = false;
        Frame();
        Assert.Empty(_engine.Gui.Commands);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 90f)]
    [InlineData(true, -90f, -90f, 0f)]
    public void TheMapTurnsWithTheCarrierAndTheBackgroundLiesOverTheIcons(bool mapRotation, float iconTurn, float backgroundTurn, float compassTurn)
    {
        var radar = Radar(r =>
        {
            r.MapRotation = mapRotation;
            r.CompassBackground = _background;
            r.NavCompass = _compass;
            r.ColorMult = new Color(0.2f, 0.4f, 0.6f, 1f);
            r.Transparency = 0.3f;
        });
        // The radar's own object faces east. With a fixed map only the compass turns, by 90
        // degrees; with a turning map the icons and background turn by -90 and the compass stays
        // still.
        radar.Transform.EulerAngles = new Vector3(0, 90, 0);
        Prop(20, 0);
        Frame();

        var c = _engine.Gui.Commands;
        Assert.Equal(["icon", "background", "compass"], c.Select(x => x.Picture!.Name));
        Assert.Equal([iconTurn, backgroundTurn, compassTurn], c.Select(x => MathF.Round(x.Rotation, 3)));
        // Every turn is about the radar's centre.
        Assert.All(c, x => Assert.True(Vector2.Distance(new Vector2(200, 200), Vector2.Transform(new Vector2(200, 200), x.Matrix)) < 1e-3f));
        // The alpha of 0.3 comes from Transparency, the other channels from ColorMult.
        Assert.All(c, x => Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), x.Tint));
        Assert.Equal(new[] { 0f, 0f, 400f, 400f }, new[] { c[1].X, c[1].Y, c[1].W, c[1].H });
        // The 24-pixel compass keeps its own size and is centred: 200 - 12 = 188. The background
        // is stretched to the full 400.
        Assert.Equal(new[] { 188f, 188f, 24f, 24f }, new[] { c[2].X, c[2].Y, c[2].W, c[2].H });

        // Whatever draws after the radar in the same pass is neither turned nor tinted by it.
        _engine.Gui.DrawTexture(0, 0, 1, 1, null);
        Assert.True(_engine.Gui.Commands[^1].Matrix.IsIdentity);
        Assert.Equal(Color.White, _engine.Gui.Commands[^1].Tint);
    }

    [Fact]
    public void EachCategoryHasItsIconAndOneWithoutAnIconIsLeftOut()
    {
        var car = Texture.Solid("car", Color.Blue, 6);
        // Tags and icons are paired by index. "Crowd" is third and there are only two icons, so
        // its prop is skipped without a fault.
        Radar(r =>
        {
            r.EnemyTag = ["aboveGround", "cars", "Crowd"];
            r.Navtexture = [Texture.Solid("icon", Color.Red, 10), car];
        });
        Prop(5, 5);
        Prop(-5, 5, "cars");
        Prop(-5, -5, "cars");
        Prop(5, -5, "Crowd");
        var hidden = Prop(1, 1);
        // An inactive object keeps its tag but must not appear on the radar.
        hidden.SetActive(false);
        Frame();
        // Icons come out category by category in the order of EnemyTag, not by when the props were
        // created.
        Assert.Equal(["icon", "car", "car"], _engine.Gui.Commands.Select(x => x.Picture!.Name));

        // What is swallowed during a frame is gone from the next frame's radar.
        _scene.FindGameObjectsWithTag("cars")[0].Destroy();
        Frame();
        Assert.Equal(["icon", "car"], _engine.Gui.Commands.Select(x => x.Picture!.Name));
    }

    [Fact]
    public void APointConvertsAroundThePlayerAndToZeroWithoutOne()
    {
        var radar = Radar(r => r.Scale = 4f);
        Frame();
        // Height is ignored; +x is right and +z is up on the radar.
        Assert.Equal(new Vector2(200 + 10, 200 - 5), radar.ConvertToNavPosition(_player.Transform.Position + new Vector3(40, 99, 20)));
        // No frame may run between this line and the next, since a frame would replace the missing
        // player with the radar's own object.
        radar.Player = null;
        Assert.Equal(Vector2.Zero, radar.ConvertToNavPosition(Vector3.One));
    }
}
