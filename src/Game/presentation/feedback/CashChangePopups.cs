using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Small "+$19" / "-$2" figures that float up off the cash card as the level's cash changes, so every payment,
/// packing cost and purchase is seen as it happens instead of only as a rolling total.
/// </summary>
/// <remarks>
/// A fixed ring of labels built with the scene (<see cref="Labels"/>); a change close behind the last one of the
/// same sign adds to that label instead of starting another, so two docks packing together read as one "-$4".
/// Runs on unscaled time, like the card's other cues, so a figure that starts just before a dialog still floats
/// away. Only shown while the card is (its panel bounces in a few seconds into the level); asleep when no figure is
/// up, and nothing is allocated.
/// </remarks>
public sealed class CashChangePopups : Component
{
    /// <summary>Seconds a figure is up, rising and then fading.</summary>
    public const float LifeSeconds = 1.3f;

    /// <summary>Seconds within which a change of the same sign joins the newest figure.</summary>
    public const float MergeSeconds = 0.5f;

    /// <summary>Reference pixels a figure rises over its life.</summary>
    public const float Rise = 46f;

    /// <summary>The figures, each on a node of its own under this one, switched off while unused.</summary>
    public Text[] Labels = [];

    public Color Gain = new(0.45f, 1f, 0.6f);
    public Color Cost = new(1f, 0.47f, 0.42f);

    private float[] _age = [];
    private long[] _amount = [];
    private Vector3[] _home = [];
    private int _newest = -1;
    private int _live;

    public CashChangePopups()
    {
        WhileEnabled.On<DataLevelExtended.CashChanged>(h => DataLevelExtended.OnCashChanged += h,
            h => DataLevelExtended.OnCashChanged -= h, CashChanged);
    }

    /// <summary>Figures up now.</summary>
    public int Showing => _live;

    /// <summary>The dollars the newest figure shows (0 when none is up).</summary>
    public long NewestAmount => _newest >= 0 && _age[_newest] < LifeSeconds ? _amount[_newest] : 0;

    protected override void OnCreated()
    {
        _age = new float[Labels.Length];
        _amount = new long[Labels.Length];
        _home = new Vector3[Labels.Length];
        for (int i = 0; i < Labels.Length; i++)
        {
            _age[i] = LifeSeconds;
            _home[i] = Labels[i].Node.LocalPosition;
            Labels[i].Node.Active = false;
        }
        SleepFrameStep();
    }

    private void CashChanged(DataLevelExtended run, int change)
    {
        if (change == 0 || Labels.Length == 0 || !ReferenceEquals(run, DataLoader.Instance?.CurrentLevel)) return;
        int slot;
        if (_newest >= 0 && _age[_newest] < MergeSeconds && Math.Sign(_amount[_newest]) == Math.Sign(change))
        {
            slot = _newest;
            _amount[slot] += change;
        }
        else
        {
            slot = (_newest + 1) % Labels.Length;
            if (_age[slot] >= LifeSeconds) _live++;
            _amount[slot] = change;
            _age[slot] = 0f;
            _newest = slot;
            Labels[slot].Node.Active = true;
        }
        var label = Labels[slot];
        long amount = _amount[slot];
        if (amount >= 0) label.SetNumber("+$", amount);
        else label.SetNumber("-$", -amount);
        Place(slot);
        WakeFrameStep();
    }

    protected override void OnFrame()
    {
        float dt = GameTime.UnscaledDelta;
        for (int i = 0; i < Labels.Length; i++)
        {
            if (_age[i] >= LifeSeconds) continue;
            _age[i] += dt;
            if (_age[i] >= LifeSeconds)
            {
                Labels[i].Node.Active = false;
                _live--;
                continue;
            }
            Place(i);
        }
        if (_live <= 0)
        {
            _live = 0;
            SleepFrameStep();
        }
    }

    private void Place(int i)
    {
        float u = Math.Clamp(_age[i] / LifeSeconds, 0f, 1f);
        // Out fast, then drifting: most of the rise in the first third, the fade in the last half.
        float rise = 1f - (1f - u) * (1f - u) * (1f - u);
        Labels[i].Node.LocalPosition = _home[i] - new Vector3(0f, Rise * rise, 0f);
        float alpha = u < 0.5f ? 1f : 1f - (u - 0.5f) / 0.5f;
        var c = _amount[i] >= 0 ? Gain : Cost;
        Labels[i].Color = new Color(c.R, c.G, c.B, c.A * alpha);
    }
}
