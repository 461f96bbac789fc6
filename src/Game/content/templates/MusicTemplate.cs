using SunsideDock.Game.Presentation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>
/// The music player with its two layered sets. Put one in the first scene (scene dressing does so in any scene
/// that finds none running); later copies destroy themselves.
/// </summary>
/// <remarks>
/// Each layer is a looping, streamed source that starts playing at volume 0 when its set's node is switched on;
/// the sets start switched off and the manager switches on the one a scene wants.
/// </remarks>
public static class MusicTemplate
{
    /// <summary>The menu set's layers, in order; the first is audible when the set starts.</summary>
    public static readonly string[] MenuLayers = { "Music/menu_0", "Music/menu_1", "Music/menu_2", "Music/menu_3", "Music/menu_4" };

    /// <summary>The play set's layers, in order.</summary>
    public static readonly string[] PlayLayers = { "Music/play_0", "Music/play_1", "Music/play_2", "Music/play_3", "Music/play_4" };

    public static readonly Template Template = new("Music", Build);

    private static void Build(Node root)
    {
        var menu = BuildSet(root, "Menu Music", MenuLayers);
        var level = BuildSet(root, "Play Music", PlayLayers);
        root.Add(new MusicManager { Menu = menu, Level = level });
    }

    private static MusicClips BuildSet(Node parent, string name, string[] layers)
    {
        var node = parent.CreateChild(name);
        node.Active = false;
        var set = node.Add(new MusicClips());
        foreach (var path in layers)
        {
            var layer = node.CreateChild(path[(path.LastIndexOf('/') + 1)..]);
            set.AudioSources.Add(layer.Add(new AudioSource
            {
                Clip = AudioClip.Load(path, streamed: true),
                Loop = true,
                Volume = 0f,
                Group = AudioGroup.Music,
                PlayOnEnable = true,
            }));
        }
        return set;
    }
}
