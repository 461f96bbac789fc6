using System.Globalization;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// A counting label: shows <see cref="RootString"/>, a number and <see cref="PostString"/>, the number counting up
/// to <see cref="TargetValue"/> by <see cref="_counter"/> each frame step. It counts frames, not game time, so it
/// runs whatever the game speed.
/// </summary>
public sealed class ScoreText : Component
{
    public string RootString = "Score: ";
    public string PostString = " (x100)";

    /// <summary>Amount added per frame step while counting up; a target above 100 sets it to a hundredth of the target.</summary>
    public int _counter = 1;

    private int _targetValue;
    private Text? _text;
    private int _lastValue;

    // The label is written every frame step; the string is rebuilt only when something in it changed.
    private string? _shown;
    private int _shownValue;
    private string? _shownRoot;
    private string? _shownPost;

    /// <summary>The number to count up to. Above 100 it also sets the per-frame amount, so about a hundred frames reach it.</summary>
    public int TargetValue
    {
        get => _targetValue;
        set
        {
            _targetValue = value;
            if (value > 100) _counter = value / 100;
        }
    }

    /// <summary>The number shown now.</summary>
    public int ShownValue => _lastValue;

    /// <summary>Still on its way up to <see cref="TargetValue"/>.</summary>
    public bool IsCounting => _lastValue < _targetValue;

    /// <summary>Lands the count on its target at the next frame step, for a player who does not want to wait for it.</summary>
    public void Finish() => _lastValue = Math.Max(_lastValue, _targetValue);

    protected override void OnFirstFrame() => _text = GetComponent<Text>();

    protected override void OnFrame()
    {
        // The count stops on the target: a step never shows more than the target, even for one frame.
        int value = _lastValue < _targetValue
            ? (int)Math.Min((long)_lastValue + Math.Max(1, _counter), _targetValue)
            : _targetValue;
        _lastValue = value;
        if (_text is null) return;
        if (_shown is null || value != _shownValue || !ReferenceEquals(RootString, _shownRoot) || !ReferenceEquals(PostString, _shownPost))
        {
            _shown = RootString + value.ToString(CultureInfo.InvariantCulture) + PostString;
            _shownValue = value;
            _shownRoot = RootString;
            _shownPost = PostString;
        }
        _text.Content = _shown;
    }
}
