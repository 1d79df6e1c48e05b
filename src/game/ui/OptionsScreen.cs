/*
 * Lays out a card with six option rows, RESET and DONE, and wires each button to an OptionsPanel,
 * which changes the stored options and displays them. Build adds that component first, so the rows
 * can bind to its methods, then hands it the texts and images that its Refresh writes to. The
 * builders store no option values themselves: a press calls the panel's change and then Refresh,
 * which reads the settings back. OpenButton needs the panel Build returns, so Build comes first.
 */
using System.Numerics;
using GulpCity.Platform;
using static GulpCity.Game.UiKit;

namespace GulpCity.Game;

/// <summary>Builds the options screen over a canvas, and the buttons that open it.</summary>
public static class OptionsScreen
{
    private static readonly Color Veil = new(0.03f, 0.04f, 0.08f, 0.82f);
    private static readonly Color Card = new(0.1f, 0.12f, 0.2f, 0.96f);
    private static readonly Color Accent = new(1f, 0.78f, 0.2f);
    private static readonly Color Caption = new(0.75f, 0.8f, 0.95f);
    private static readonly Color Step = new(0.27f, 0.5f, 0.95f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// Distance between row positions; six rows and the two bottom buttons share the card's height
    /// of 540, so a larger value or another row needs a taller card.
    /// </summary>
    private const float RowHeight = 58f;
    /// <summary>
    /// Horizontal centre of the controls, from the card's middle. A stepper's buttons sit 85 to
    /// either side and are 56 wide, so it spans 85 + 85 + 56 = 226, the width given to a toggle.
    /// </summary>
    private const float ControlX = 150f;

    /// <summary>The hidden options panel; build it last on <paramref name="root"/> so it covers the rest.</summary>
    public static OptionsPanel Build(Scene scene, Transform root)
    {
        var panel = Panel(scene, "OptionsPanel", root, Veil);
        var options = panel.AddComponent<OptionsPanel>();
        var card = Rect(scene, "OptionsCard", panel.Transform, Center, new Vector2(0, -30), new Vector2(640, 540), Card, 28).Transform;
        Label(scene, "OptionsTitle", card, Top, new Vector2(0, -48), new Vector2(560, 64), "OPTIONS", 54, Accent).Shadow = true;

        int row = 0;
        options.musicValue = Stepper(scene, card, row++, "Music", "MUSIC VOLUME", options, options.Music);
        options.effectsValue = Stepper(scene, card, row++, "Effects", "EFFECTS VOLUME", options, options.Effects);
        options.scaleValue = Stepper(scene, card, row++, "RenderScale", "RENDER SCALE", options, options.Scale);
        options.fullscreen = Toggle(scene, card, row++, "Fullscreen", "FULLSCREEN", options, options.ToggleFullscreen);
        options.reducedMotion = Toggle(scene, card, row++, "ReducedMotion", "REDUCED MOTION", options, options.ToggleReducedMotion);
        options.showFps = Toggle(scene, card, row, "ShowFps", "FRAME RATE", options, options.ToggleFps);

        // Refresh must follow the reset: the panel's own Update notices only a changed fullscreen
        // or world scale, so the volumes would keep their old figures.
        TextButton(scene, "OptionsReset", card, new Vector2(0.5f, 0f), new Vector2(-130, 52), new Vector2(220, 60), Step, "RESET", 28,
            () => { options.ResetAll(); options.Refresh(); });
        var close = TextButton(scene, "OptionsClose", card, new Vector2(0.5f, 0f), new Vector2(130, 52), new Vector2(220, 60), On, "DONE", 28, options.Close);
        // Escape and the pad's B close the screen.
        close.GameObject.GetComponent<Button>()!.Cancel = true;
        // Hidden only once all six fields are set; Open later activates the panel and runs
        // Refresh, which uses every one of them.
        panel.SetActive(false);
        return options;
    }

    private static readonly Color On = OptionsPanel.On;

    /// <summary>
    /// Offset down from the card's top edge: row 0 lies at -118, row 5 at -118 - 5 * 58 = -408.
    /// </summary>
    private static float RowY(int row) => -118 - row * RowHeight;

    private static void RowLabel(Scene scene, Transform card, int row, string name, string caption) =>
        Label(scene, name + "Label", card, Top, new Vector2(-135, RowY(row)), new Vector2(300, 40), caption, 26, Caption, TextAlignment.Left);

    /// <summary>A value with a minus and a plus button; returns the value's label.</summary>
    private static Text Stepper(Scene scene, Transform card, int row, string name, string caption, OptionsPanel options, Action<int> change)
    {
        RowLabel(scene, card, row, name, caption);
        float y = RowY(row);
        TextButton(scene, name + "Down", card, Top, new Vector2(ControlX - 85, y), new Vector2(56, 48), Step, "-", 34, () => { change(-1); options.Refresh(); });
        // Empty until the first Refresh writes the percentage.
        var value = Label(scene, name + "Value", card, Top, new Vector2(ControlX, y), new Vector2(100, 40), "", 28, Color.White);
        TextButton(scene, name + "Up", card, Top, new Vector2(ControlX + 85, y), new Vector2(56, 48), Step, "+", 34, () => { change(1); options.Refresh(); });
        return value;
    }

    /// <summary>An ON / OFF button; returns it, its caption the first child.</summary>
    private static Image Toggle(Scene scene, Transform card, int row, string name, string caption, OptionsPanel options, Action toggle)
    {
        RowLabel(scene, card, row, name, caption);
        // OptionsPanel finds the caption as child 0 of this image, so nothing may be inserted
        // before it. The colour and "OFF" last only until Refresh shows the stored state.
        return TextButton(scene, name, card, Top, new Vector2(ControlX, RowY(row)), new Vector2(226, 48), OptionsPanel.Off, "OFF", 26,
            () => { toggle(); options.Refresh(); });
    }

    /// <summary>A button named "OptionsButton" that opens <paramref name="options"/>.</summary>
    public static Image OpenButton(Scene scene, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, OptionsPanel options, float fontSize = 24) =>
        TextButton(scene, "OptionsButton", parent, anchor, position, size, color, "OPTIONS", fontSize, options.Open);
}
