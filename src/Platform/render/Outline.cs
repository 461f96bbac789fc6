using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// A glowing edge round a box-shaped thing: an inside-out box a little larger than <see cref="Size"/>, drawn in
/// <see cref="Color"/> as pure emission, that sits on <see cref="Target"/> wherever it goes. Only the far inner
/// faces of the shell face the camera, so the target covers all of it but a rim round its silhouette.
/// </summary>
/// <remarks>
/// One outline is meant to be moved from thing to thing (whatever the pointer is over) rather than one per
/// thing, so a crowded scene pays for a single extra mesh. It follows the target in the late frame step, after
/// drags and physics have moved it; with no target, or a target no longer in the scene, it hides.
/// Because the rim is emissive it also glows when the bloom pass is on.
/// </remarks>
public sealed class Outline : Component
{
    private static readonly Dictionary<Vector3, Mesh> Shells = new();

    private MeshRenderer? _shell;
    private Node? _target;
    private Vector3 _size = Vector3.One;
    private float _width = 0.1f;
    private Color _color = new(0.4f, 0.9f, 1f);

    /// <summary>The thing to outline, or null to hide.</summary>
    public Node? Target
    {
        get => _target;
        set
        {
            _target = value;
            Follow();
        }
    }

    /// <summary>Full size of the box round which the rim is drawn, in the target's own units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Rebuild();
        }
    }

    /// <summary>How far the rim stands out from the box, in the same units.</summary>
    public float Width
    {
        get => _width;
        set
        {
            _width = value;
            Rebuild();
        }
    }

    /// <summary>Colour of the rim (it is light, not paint: black shows nothing).</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (_shell is not null) _shell.Material.Emission = value;
        }
    }

    /// <summary>True while the rim is drawn round a live target.</summary>
    public bool IsShowing => _shell is { Visible: true };

    protected override void OnCreated()
    {
        var node = Node.CreateChild("Outline Shell");
        _shell = node.Add(new MeshRenderer
        {
            Material = new Material { Color = Color.Black, Emission = _color },
            Visible = false,
        });
        Rebuild();
        Follow();
    }

    protected override void OnLateFrame() => Follow();

    private void Rebuild()
    {
        if (_shell is null) return;
        _shell.Mesh = ShellOf(_size + new Vector3(2f * _width));
    }

    private void Follow()
    {
        if (_shell is null) return;
        var target = _target;
        bool show = target is not null && !target.IsGone && target.ActiveInScene;
        _shell.Visible = show;
        if (!show) return;
        Node.Position = target!.Position;
        Node.Rotation = target.Rotation;
    }

    /// <summary>A box of <paramref name="size"/> whose faces point inward; one mesh per size, shared.</summary>
    public static Mesh ShellOf(Vector3 size)
    {
        lock (Shells)
        {
            if (Shells.TryGetValue(size, out var known)) return known;
            var h = size * 0.5f;
            Span<Vector3> corners = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
                corners[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            ReadOnlySpan<int> quads =
            [
                0, 2, 3, 1,   // -z
                4, 5, 7, 6,   // +z
                0, 4, 6, 2,   // -x
                1, 3, 7, 5,   // +x
                0, 1, 5, 4,   // -y
                2, 6, 7, 3,   // +y
            ];
            Span<int> faces = stackalloc int[36];
            for (int q = 0; q < 6; q++)
            {
                int a = quads[q * 4], b = quads[q * 4 + 1], c = quads[q * 4 + 2], d = quads[q * 4 + 3];
                // Wound so that each face looks into the box: its normal points at the centre.
                var normal = Vector3.Cross(corners[b] - corners[a], corners[c] - corners[a]);
                if (Vector3.Dot(normal, corners[a] + corners[c]) > 0f) (b, d) = (d, b);
                faces[q * 6] = a; faces[q * 6 + 1] = b; faces[q * 6 + 2] = c;
                faces[q * 6 + 3] = a; faces[q * 6 + 4] = c; faces[q * 6 + 5] = d;
            }
            var mesh = Mesh.Custom(corners, faces);
            Shells[size] = mesh;
            return mesh;
        }
    }
}
