/*
 * Checks the order in which a level paints its popups by reading the UI draw list instead of
 * pixels. Each test requests popups through the level fixture, lets them run for 1.5 s, takes a
 * fresh list with Drawn and uses IndicesOf to find which commands belong to which popup. A higher
 * index is painted later and so lies on top, and an empty result means that nothing of the popup
 * is drawn.
 */
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

/// <summary>What the level draws of its message boxes and toasts, and in which order.</summary>
public sealed class PopupLayeringTests
{
    private static List<UiDrawCommand> Drawn(LevelFixture level)
    {
        var list = new List<UiDrawCommand>();
        level.Host.Engine.Ui.BuildDrawList(list);
        return list;
    }

    /// <summary>
    /// Climbs the parent chain from the node itself, so the root counts as under itself. A command
    /// without a source node gives false.
    /// </summary>
    private static bool Under(Node? node, Node root)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    private static List<int> IndicesOf(List<UiDrawCommand> drawn, Node popup)
    {
        var at = new List<int>();
        for (int i = 0; i < drawn.Count; i++)
            if (Under(drawn[i].Source, popup)) at.Add(i);
        return at;
    }

    [Fact]
    public void AToastArrivingOverTheWinBox_DrawsUnderIt()
    {
        using var level = LevelFixture.Scene();
        var win = level.Request("Success, you've completed the level!", Events.DialogTypes.Dialog)!;
        var toast = level.Request("Received $19 for shipment", Events.DialogTypes.Toast)!;
        level.Host.RunFor(1.5f);

        var drawn = Drawn(level);
        var box = IndicesOf(drawn, win);
        var paid = IndicesOf(drawn, toast);
        Assert.NotEmpty(box);
        Assert.NotEmpty(paid);
        // Compares the toast's last command with the box's first, so the two may not even
        // interleave: toast commands at 4 to 6 need a box that starts at 7 or later.
        Assert.True(paid.Max() < box.Min(), $"toast drawn at {paid.Max()}, after the message box from {box.Min()}");
    }

    [Fact]
    public void PauseMenu_FoldsTheMessagesAway_AndResumeBringsThemBackAsTheyWere()
    {
        using var level = LevelFixture.Scene();
        var dialog = level.Request("Good luck and don't get fired!", Events.DialogTypes.Dialog)!;
        var toast = level.Request("Received $21 for shipment", Events.DialogTypes.Toast)!;
        level.Host.RunFor(1.5f);
        // Taken before the pause so that the rectangle after Resume can be compared exactly; a
        // dialog that replayed its entrance would differ in size one frame later.
        var panelBefore = level.Host.Engine.Ui.ScreenRectOf(dialog.GetChild(0))!.Value;

        level.Hud.Pause();
        level.Host.Step();
        var paused = Drawn(level);
        Assert.Empty(IndicesOf(paused, dialog));
        Assert.Empty(IndicesOf(paused, toast));
        Assert.Contains(paused, c => c.Kind == UiDrawKind.Text && c.Text == "Paused");
        // Nothing of a hidden message takes a press either.
        Assert.False(level.Host.Click(dialog.FindDeep("OK")!));
        Assert.Equal(0f, LevelFixture.Speed);

        level.Hud.Resume();
        level.Host.Step();
        Assert.NotEmpty(IndicesOf(Drawn(level), dialog));
        Assert.Equal(panelBefore, level.Host.Engine.Ui.ScreenRectOf(dialog.GetChild(0))!.Value);

        // The dialog kept its state through the pause: it still waits and confirms as before, started only once.
        Assert.True(level.Host.Click(dialog.FindDeep("OK")!));
        level.StepUntil(() => dialog.IsGone, what: "the dialog to go");
        Assert.Equal(1, level.Count("Initializing Dialog"));
        // The two true entries are the dialog and the toast appearing, and the false is the first
        // one to go. Folding away for the pause must therefore raise no state change of its own.
        // Take(3) ignores whatever follows.
        Assert.Equal(new[] { true, true, false }, level.States.Select(s => s.Visible).Take(3));
    }
}
