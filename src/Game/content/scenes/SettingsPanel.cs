using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;
using Row = SunsideDock.Game.Screens.GUIManagerSettings.Row;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// The settings panel in the menus' look, on a canvas of its own above the screen that opens it: a dimmed backdrop
/// that takes every press, a card with one row per setting (name on the left; back and forward arrows around the
/// value on the right; a fill bar under the volumes) and a Done button. Closed until opened.
/// </summary>
public static class SettingsPanel
{
    public const float RowHeight = 58f;

    /// <summary>
    /// Compact enough to leave the window room round it at the automatic size, so a larger UI scale shows on the
    /// card itself too (a card that filled the window at the automatic size could only be shrunk to fit).
    /// </summary>
    public static readonly Vector2 CardSize = new(880f, 720f);

    private static readonly (Row Row, string Label)[] Rows =
    [
        (Row.MusicVolume, "Music volume"),
        (Row.EffectsVolume, "Effects volume"),
        (Row.Fullscreen, "Fullscreen"),
        (Row.VSync, "Vertical sync"),
        (Row.FrameRateCap, "Frame-rate cap"),
        (Row.UiScale, "UI scale"),
        (Row.ReduceMotion, "Reduce motion"),
        (Row.AntiAliasing, "Anti-aliasing"),
    ];

    /// <summary>Builds the panel under <paramref name="parent"/>; its controller sits on the returned node's parent side.</summary>
    public static GUIManagerSettings Build(Node parent, int sortOrder, AudioSource? clicks = null)
    {
        var root = parent.CreateChild("Settings");
        var controller = root.Add(new GUIManagerSettings());
        var panel = root.CreateChild("Settings Panel");
        panel.Active = false;
        panel.Add(new Canvas { SortOrder = sortOrder });
        controller.Panel = panel;

        var backdrop = panel.CreateChild("Backdrop");
        backdrop.Add(new RectNode()).Stretched();
        backdrop.Add(new Image { Color = new Color(0.01f, 0.02f, 0.06f, 0.62f) });

        var card = MenuLook.FitsOnScreen(MenuLook.Widget(panel, "Card", new Vector2(0.5f, 0.5f), CardSize));
        MenuLook.Card(card, 44f);
        controller.Card = card;
        MenuLook.Label(card, "Title", "Settings", 60f, MenuLook.Sunny, TextAlignment.TopCenter, 30f, 24f, 30f, 0f);

        float top = 108f;
        for (int i = 0; i < Rows.Length; i++)
        {
            var (row, label) = Rows[i];
            BuildRow(card, controller, row, label, top + i * RowHeight, clicks);
        }

        var done = MenuLook.Button(card, "Done", "Done", MenuLook.Mint, MenuLook.DarkInk, new Vector2(0.5f, 1f), new Vector2(300f, 80f),
            new Vector2(0f, -62f), 40f);
        Clicks(done, clicks);
        done.OnClick.AddListener(controller.Close);
        return controller;
    }

    private static void BuildRow(Node card, GUIManagerSettings controller, Row row, string label, float y, AudioSource? clicks)
    {
        var node = card.CreateChild(label);
        node.Add(new RectNode { AnchorMin = new(0f, 0f), AnchorMax = new(1f, 0f), Pivot = new(0.5f, 0f), Size = new(-96f, RowHeight) })
            .Node.LocalPosition = new Vector3(0f, y, 0f);
        if (row == Row.UiScale) controller.UiScaleRow = node;
        MenuLook.Label(node, "Name", label, 34f, MenuLook.Ink, TextAlignment.MiddleLeft, 0f, 0f, 400f, 0f);

        var back = MenuLook.Button(node, "Back", "<", MenuLook.FillLight, MenuLook.Ink, new Vector2(1f, 0.5f), new Vector2(60f, 50f),
            new Vector2(-330f, 0f), 34f);
        var forward = MenuLook.Button(node, "Forward", ">", MenuLook.FillLight, MenuLook.Ink, new Vector2(1f, 0.5f), new Vector2(60f, 50f),
            new Vector2(-32f, 0f), 34f);
        Clicks(back, clicks);
        Clicks(forward, clicks);
        back.OnClick.AddListener(() => controller.Step(row, -1));
        forward.OnClick.AddListener(() => controller.Step(row, +1));

        bool volume = row is Row.MusicVolume or Row.EffectsVolume;
        var value = MenuLook.LabelAt(node, "Value", "", 32f, MenuLook.Sunny, new Vector2(1f, 0.5f), new Vector2(220f, 44f),
            new Vector2(-181f, volume ? -7f : 0f));
        value.WordWrap = false;
        controller.Values[(int)row] = value;
        if (!volume) return;

        var track = MenuLook.Centered(node, "Bar", new Vector2(1f, 0.5f), new Vector2(200f, 9f), new Vector2(-181f, 20f));
        track.Add(new Image { Color = new Color(1f, 1f, 1f, 0.18f), Rounded = 5f, RaycastTarget = false });
        track.Add(new VolumeSlider { Settings = controller, Row = row });
        var fill = track.CreateChild("Fill");
        fill.Add(new RectNode()).Stretched();
        var bar = fill.Add(new Image { Color = MenuLook.Sunny, Rounded = 5f, RaycastTarget = false, FillAmount = 1f });
        if (row == Row.MusicVolume) controller.MusicBar = bar;
        else controller.EffectsBar = bar;
    }

    private static void Clicks(Button button, AudioSource? clicks)
    {
        if (clicks is not null) PopupLook.Clicks(button, clicks);
    }
}
