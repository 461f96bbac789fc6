/*
 * Build fills the scene it is given from top to bottom: camera and lights, then the crate, its
 * backdrop and deck, then a canvas with a title panel and a button. After that the scene runs on
 * two independent movers that share the crate's node. Turn changes its rotation every frame, while
 * a click on the button changes its position through a tween, so the crate keeps turning while it
 * bounces.
 */
using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// A framework check in one screen: a lit, slowly turning crate, a label with size and colour markup, and a
/// button that bounces the crate with a tween. It stands in for the opening scene until the real one is built.
/// </summary>
public static class DemoScene
{
    public const int Number = 0;

    /// <summary>
    /// Scaling the step by the frame's duration keeps the speed the same at any frame rate: 20
    /// degrees a second is a full turn in 18 seconds.
    /// </summary>
    private sealed class Turn : Component
    {
        public float DegreesPerSecond = 20f;
        protected override void OnFrame() =>
            Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * GameTime.Delta);
    }

    public static void Build(Scene scene)
    {
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.LocalPosition = new Vector3(0f, 3.5f, 7f);
        // Aimed only after the position is set, because the direction to the target depends on
        // where the camera stands.
        cam.LookAt(new Vector3(0f, 0.6f, 0f));
        cam.Add(new Camera { FieldOfView = 45f });
        SceneDressing.Apply(scene, cam, Number);

        scene.CreateNode("Sun Light").Add(new DirectionalLight { Direction = new Vector3(-0.4f, -1f, -0.6f), Intensity = 0.9f });
        scene.CreateNode("Ambient").Add(new AmbientLight { Color = new Color(0.28f, 0.3f, 0.42f) });

        var crate = scene.CreateNode("Crate");
        // Half of the 1.4 cube is 0.7, so its underside rests at 0.1, just above the deck's top at
        // 0.
        crate.LocalPosition = new Vector3(0f, 0.8f, 0f);
        crate.Add(new MeshRenderer { Mesh = Mesh.Cube(1.4f), Material = new Material { Color = new Color(0.72f, 0.47f, 0.25f) } });
        crate.Add(new Turn());
        // As a child, the band turns and bounces with the crate; being 0.05 wider, it stands 0.025
        // proud of each side instead of sharing its faces.
        var band = crate.CreateChild("Band");
        band.Add(new MeshRenderer { Mesh = Mesh.Cube(1.45f, 0.22f, 1.45f), Material = new Material { Color = new Color(0.95f, 0.75f, 0.2f), Emission = new Color(0.25f, 0.18f, 0.02f) } });

        var sun = scene.CreateNode("Sun");
        sun.LocalPosition = new Vector3(5.2f, 0.6f, -5f);
        sun.Add(new MeshRenderer { Mesh = Mesh.Sphere(1.2f, 16, 24, smooth: true), Material = new Material { Color = new Color(1f, 0.7f, 0.2f), Emission = new Color(1f, 0.55f, 0.1f) } });

        var floor = scene.CreateNode("Deck");
        floor.Add(new MeshRenderer { Mesh = Mesh.Cube(8f, 0.2f, 5f), Material = new Material { Color = new Color(0.42f, 0.45f, 0.52f) } });
        floor.LocalPosition = new Vector3(0f, -0.1f, 0f);

        var canvas = scene.CreateNode("Canvas");
        canvas.Add(new Canvas());

        var panel = canvas.CreateChild("Panel");
        // Anchor heights run from 0 at the top to 1 at the bottom, so this offset pushes down and
        // the button's negative one lifts.
        panel.Add(new RectNode()).Anchored(new Vector2(0.5f, 0f), new Vector2(1100f, 190f), new Vector2(0f, 60f));
        panel.Add(new Image { Color = new Color(0.06f, 0.09f, 0.2f, 0.78f), Rounded = 28f });
        var title = panel.CreateChild("Title");
        title.Add(new RectNode()).Stretched(30f, 20f, 30f, 20f);
        title.Add(new Text
        {
            Content = "<size=64><color=#FFD25A>Sunside Dock</color></size>\n<size=34>Every layer at work: <color=#7FE3FF>3D</color>, <color=#9CFF8A>widgets</color> and <color=#FF9C6B>tweens</color></size>",
            Alignment = TextAlignment.MiddleCenter,
        });

        var buttonNode = canvas.CreateChild("Bounce Button");
        buttonNode.Add(new RectNode()).Anchored(new Vector2(0.5f, 1f), new Vector2(420f, 110f), new Vector2(0f, -70f));
        buttonNode.Add(new Image { Color = new Color(0.98f, 0.62f, 0.2f), Rounded = 36f });
        var button = buttonNode.Add(new Button());
        var label = buttonNode.CreateChild("Label");
        label.Add(new RectNode()).Stretched(0f, 0f, 0f, 0f);
        label.Add(new Text { Content = "Bounce!", FontSize = 48f, Alignment = TextAlignment.MiddleCenter, Color = new Color(0.12f, 0.08f, 0.04f) });

        button.OnClick.AddListener(() =>
        {
            // The tween's end must match the crate's resting place set above, or each click would
            // leave it at another height.
            crate.LocalPosition = new Vector3(0f, 2.6f, 0f);
            crate.TweenLocalPosition(new Vector3(0f, 0.8f, 0f), 1.2f).SetEase(Ease.OutBounce);
        });
    }
}
