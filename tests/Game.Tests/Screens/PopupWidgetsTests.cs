/*
 * Tests popups and small UI components in tiny scenes built in code, without the level around
 * them. Menu supplies a canvas with a ShowDialog presenter and records each dialog state change
 * with its game time. The popup tests send a request through the static Events, fetch the popup as
 * the first child of its holder, advance the clock and then compare the recorded states or the
 * widget's look. The AutoScaleWidget test needs no popups and builds a host of its own.
 */
using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

/// <summary>The popups outside the level scene, and the small presentation components, in scenes of their own.</summary>
public sealed class PopupWidgetsTests
{
    /// <summary>
    /// A one-scene host for popup requests. The scene builder assigns Presenter, so it can be used
    /// only once the constructor has finished. Passing a template replaces the standard dialog,
    /// while toasts keep theirs.
    /// </summary>
    private sealed class Menu : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly List<(bool Visible, double Time)> States = new();
        public ShowDialog Presenter = null!;

        public Menu(Template? dialog = null)
        {
            Host = new HeadlessHost(new SceneCatalog().Add(0, s =>
            {
                var canvas = s.CreateNode("Canvas");
                canvas.Add(new Canvas());
                var dialogs = canvas.CreateChild("Dialogs");
                dialogs.Add(new RectNode()).Anchored(new Vector2(0.5f, 0.5f), Vector2.Zero);
                var toasts = canvas.CreateChild("Toasts");
                toasts.Add(new RectNode()).Anchored(new Vector2(1f, 0f), Vector2.Zero, new Vector2(-32f, 32f));
                Presenter = canvas.Add(new ShowDialog
                {
                    DialogCanvas = dialog ?? DialogTemplate.Template,
                    ToastPanel = ToastTemplate.Template,
                    DialogPopups = dialogs,
                    ToastPopups = toasts,
                });
            }));
            Host.Step();
            // Subscribed after the first step, so States holds only what happens once the scene is
            // running.
            Events.OnDialogStateChanged += v => States.Add((v, GameTime.Time));
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void DialogOutsideTheLevelScene_NeitherSlowsNorRestoresTheSpeed()
    {
        using var menu = new Menu();
        Events.InvokeOnDialogRequest("Insufficient funds", Events.DialogTypes.Dialog);
        var dialog = menu.Presenter.DialogPopups!.GetChild(0);
        menu.Host.RunFor(3f);
        Assert.Equal(1f, GameTime.Scale);
        Assert.True(menu.Host.Click(dialog.FindDeep("OK")!));
        // Long enough for the dialog's 1 s scale-out, after which its node must be destroyed and
        // not merely hidden.
        menu.Host.RunFor(1.2f);
        Assert.DoesNotContain(menu.Host.LogLines, l => l.StartsWith("Pausing application") || l.StartsWith("Resuming application"));
        Assert.Equal(new[] { true, false }, menu.States.Select(s => s.Visible));
        Assert.True(dialog.IsDestroyed);
    }

    [Fact]
    public void DelayDialogDestroy_ClosesThePopupAfterFiveSeconds()
    {
        // The look is not under test: a bare panel will do.
        var selfClosing = new Template("Notice", root =>
        {
            // The popup keeps the root, Panel and Message nodes but has no button, so only
            // DelayDialogDestroy can close it.
            root.Add(new RectNode()).Anchored(new Vector2(0.5f, 0.5f), new Vector2(400f, 200f));
            var panel = root.CreateChild("Panel");
            panel.Add(new Image());
            panel.CreateChild("Message").Add(new Text());
            root.Add(new DelayDialogDestroy());
        });
        using var menu = new Menu(selfClosing);
        double t0 = GameTime.Time;
        Events.InvokeOnDialogRequest("Thanks for watching", Events.DialogTypes.Dialog);
        var popup = menu.Presenter.DialogPopups!.GetChild(0);
        // The popup needs about 6 s to close and go, so 7 s leaves a margin before the checks.
        menu.Host.RunFor(7f);

        Assert.True(popup.IsDestroyed);
        Assert.Equal(new[] { true, false }, menu.States.Select(s => s.Visible));
        // Its first frame is the frame after the request; then 5 s, then the 1 s scale-out.
        Assert.InRange(menu.States[1].Time - t0, 6.0, 6.0 + 3.0 / 60);
    }

    [Fact]
    public void Toast_RemovedBeforeItsTimeIsUp_IsNotHiddenASecondTime()
    {
        using var menu = new Menu();
        Events.InvokeOnDialogRequest("Received $1 for shipment", Events.DialogTypes.Toast);
        var toast = menu.Presenter.ToastPopups!.GetChild(0);
        menu.Host.RunFor(1.5f);
        // Removes the toast from outside at 1.5 s. The further 4 s give any timer it left behind
        // the chance to fire, which would add a false to States or an entry to Errors.
        Spawner.Destroy(toast);
        menu.Host.RunFor(4f);
        Assert.Equal(new[] { true }, menu.States.Select(s => s.Visible));
        Assert.Empty(menu.Host.Engine.Errors);
    }

    [Fact]
    public void DialogOkLabel_TakesItsHighlightColours_FromThePointer()
    {
        using var menu = new Menu();
        Events.InvokeOnDialogRequest("Hover me", Events.DialogTypes.Dialog);
        var dialog = menu.Presenter.DialogPopups!.GetChild(0);
        menu.Host.RunFor(1.5f);
        var ok = dialog.FindDeep("OK")!;
        var label = ok.Find("Label")!.GetComponent<Text>()!;
        var highlight = ok.Find("Label")!.GetComponent<TextHighlight>()!;
        Assert.Equal(highlight.NormalColor, label.Color);
        Assert.NotNull(highlight.TextRect);

        menu.Host.MovePointer(menu.Host.Engine.Ui.ScreenCenterOf(ok)!.Value);
        // Two frames are only about 0.03 s into the tween, so the label must still be short of its
        // full highlight colour.
        menu.Host.Step(2);
        Assert.NotEqual(highlight.HighlightColor, label.Color); // a 0.25 s tween, not a jump
        menu.Host.RunFor(0.3f);
        Assert.Equal(highlight.HighlightColor, label.Color);

        // The button is held down here and not released until the pressed colour has been checked;
        // each 0.3 s wait outlasts the 0.25 s tween.
        menu.Host.PressPointer();
        menu.Host.RunFor(0.3f);
        Assert.Equal(highlight.PressedColor, label.Color);

        menu.Host.ReleasePointer();
        // A corner position well away from the label, so the pointer has left it and the normal
        // colour must return.
        menu.Host.MovePointer(new Vector2(5f, 5f));
        menu.Host.RunFor(0.3f);
        Assert.Equal(highlight.NormalColor, label.Color);
    }

    [Fact]
    public void AutoScaleWidget_TweensOnceToItsTarget_AfterItsDelay()
    {
        Node? widget = null;
        using var host = new HeadlessHost(new SceneCatalog().Add(0, s =>
        {
            widget = s.CreateNode("Canvas");
            widget.Add(new Canvas());
            // The variable first holds the canvas and is then pointed at its child, so the checks
            // below read the badge's scale and not the canvas's.
            widget = widget.CreateChild("Badge");
            widget.Add(new AutoScaleWidget { Delay = 1f });
        }));
        host.Step();
        host.RunFor(1f);
        Assert.Equal(Vector3.One, widget!.LocalScale);
        // About 3 s in, 2 s after the delay ended, the scale must have begun to change. By about
        // 6.1 s it must rest at 1.25, and 2 s more must not move it, which rules out a loop or a
        // second tween.
        host.RunFor(2f);
        Assert.NotEqual(Vector3.One, widget.LocalScale);
        host.RunFor(3.1f);
        Assert.Equal(new Vector3(1.25f), widget.LocalScale);
        host.RunFor(2f);
        Assert.Equal(new Vector3(1.25f), widget.LocalScale);
    }
}
