using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

public class ToastTests
{
    /// <summary>
    /// A toast fades out where it stands at full size, its message readable to the end (it once shrank into a chip),
    /// and the next toast is the same one from the pool, opaque again, with its own message.
    /// </summary>
    [Fact]
    public void AToast_FadesOutAtFullSize_AndTheNextComesFromThePool_Opaque_WithItsOwnMessage()
    {
        using var level = LevelFixture.Scene();
        var toast = level.Request("Received $120 for shipment", Events.DialogTypes.Toast)!;
        var panel = toast.GetChild(0);
        var message = toast.GetComponentInChildren<Text>(includeInactive: true)!;
        float ink = message.Color.A;
        level.Host.RunFor(ShowDialog.AnimationSeconds + ShowDialog.ToastSeconds - 0.1f);
        Assert.Equal(ink, message.Color.A);

        var alphas = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            level.Host.RunFor(0.18f);
            Assert.True(toast.ActiveInScene);
            Assert.Equal(Vector3.One, panel.LocalScale);
            Assert.Equal(Vector3.One, toast.LocalScale);
            alphas.Add(message.Color.A);
        }
        Assert.Equal(alphas.OrderDescending(), alphas);
        Assert.InRange(alphas[0], 0.5f * ink, 0.999f * ink);
        Assert.InRange(alphas[^1], 0.01f, 0.5f * ink);
        // Everything fades together: the card's fill too.
        Assert.All(toast.GetComponentsInChildren<Image>(includeInactive: true), image => Assert.True(image.Color.A < 0.5f));

        level.Host.RunFor(0.3f);
        Assert.False(toast.ActiveInScene);
        var next = level.Request("You've expanded your ship bays by 1.", Events.DialogTypes.Toast)!;
        Assert.Same(toast, next);
        Assert.Equal("You've expanded your ship bays by 1.", LevelFixture.TextOf(next));
        Assert.Equal(ink, message.Color.A);
        Assert.NotNull(next.Parent!.GetComponent<PopupStack>());
        level.Host.RunFor(ShowDialog.AnimationSeconds + 0.1f);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(1f, next.GetComponent<Toast>()!.Opacity);

        // A payout's amount is written into the label; listeners still hear the whole text.
        Events.InvokeOnDialogRequest("Received $", 37, " for shipment", Events.DialogTypes.Toast);
        Assert.Equal(("Received $37 for shipment", Events.DialogTypes.Toast), level.Requests[^1]);
        var payout = level.Presenter.ToastPopups!.Children[^1];
        Assert.NotSame(next, payout);
        Assert.Equal("Received $37 for shipment", LevelFixture.TextOf(payout));
    }
}
