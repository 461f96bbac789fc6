using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// The one music player of the game: it lives across scenes, holds the menu and play sets, and switches between
/// them as scenes load. A copy brought along by a later scene destroys itself at its first frame.
/// </summary>
/// <remarks>
/// Scene table: scenes 0 to 2 (opening, title, level select) play the menu set and stop the play set; scenes 3
/// and above (results, ad interlude, level) stop the menu set and play the play set. Starting a set that already
/// plays changes nothing, so going from the title to the level select keeps the menu music going, and coming back
/// to the level select from a level brings the menu music back in. Stopping a set is a cut (its node goes inactive);
/// <see cref="Silence"/> is a fade that leaves the layers running at volume 0 until the next scene starts a set.
/// </remarks>
public sealed class MusicManager : Component
{
    /// <summary>The play set.</summary>
    public MusicClips? Level;
    /// <summary>The menu set.</summary>
    public MusicClips? Menu;

    private Events.LevelLoad? _handler;

    /// <summary>The live manager, or null before one has started.</summary>
    public static MusicManager? Instance => SingleInstance<MusicManager>.Live;

    protected override void OnFirstFrame()
    {
        if (!SingleInstance<MusicManager>.Claim(this))
        {
            Spawner.Destroy(Node);
            return;
        }
        Scenes.KeepAcrossScenes(Node);
        // Subscribed once and never removed: the manager outlives every scene.
        _handler = OnLevelLoad;
        Events.OnLevelLoad += _handler;
        OnLevelLoad(Scenes.Current);
    }

    protected override void OnDestroyed() => SingleInstance<MusicManager>.Release(this);

    /// <summary>Picks the set for the scene that is coming (raised right after its load was asked for).</summary>
    public void OnLevelLoad(int level)
    {
        if (!HasNode || Node.IsGone) return;
        if (level < 0) return;
        if (level <= 2)
        {
            StopSet(Level);
            StartSet(Menu);
        }
        else
        {
            StopSet(Menu);
            StartSet(Level);
        }
    }

    /// <summary>Fades out whatever plays (a level has ended); the sets stay active at volume 0.</summary>
    public void Silence()
    {
        SilenceSet(Menu);
        SilenceSet(Level);
    }

    private static void StartSet(MusicClips? set)
    {
        if (set is null) return;
        set.Node.Active = true;
        if (!set.EnabledAudio) set.FadeIn();
        set.SetEnabledAudioQuietly(true);
    }

    private static void StopSet(MusicClips? set)
    {
        if (set is null || !set.Node.Active) return;
        set.EnabledAudio = false;
        set.Node.Active = false;
        // The cut leaves the layers where the fade-out had got to; from silence, the next start fades in again.
        foreach (var layer in set.AudioSources) layer.Volume = 0f;
    }

    private static void SilenceSet(MusicClips? set)
    {
        if (set is null || !set.Node.Active) return;
        set.FadeOut(true);
        set.SetEnabledAudioQuietly(false);
    }
}
