/*
 * Builds the visual side of the game scene and adds it to the host's scene manager as five root
 * objects: camera rig, global light, background, animation manager and parallax. Build creates the
 * two materials first, because the later steps take them, then hands the finished references back
 * in Parts for other content to wire. AddView hangs a virtual camera on the rig, while
 * BuildParallax groups shapes made by AddShape into two layers. The background material is shared
 * by the veil and the parallax shapes, so a value set on it reaches them together.
 */
using System.Numerics;
using Flickfall.Game.Presentation;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Content;

/// <summary>
/// The game scene's look: the camera rig with its three views, the global light, the background with its
/// frozen-time material, the meteors' shared material, and the faint distant shapes that drift in parallax.
/// </summary>
public static class PresentationContent
{
    public const string BackgroundMaterialName = "Background";
    public const string MeteorMaterialName = "Meteor";

    /// <summary>What other content wires to.</summary>
    public sealed class Parts
    {
        public required CinemaCamController Camera { get; init; }
        public required MixingCamera Mix { get; init; }
        public required VirtualCamera NormalView { get; init; }
        public required VirtualCamera HqView { get; init; }
        public required VirtualCamera BossView { get; init; }
        public required Light2D GlobalLight { get; init; }
        public required bgBrightness Background { get; init; }

        /// <summary>"_Freeze": 0 normal, 1 frozen, below 0 during a flash or the death look.</summary>
        public required Material BackgroundMaterial { get; init; }

        /// <summary>"playerTime": 0 normal, 1 frozen; every meteor's renderers share it.</summary>
        public required Material MeteorMaterial { get; init; }

        public required AnimationManager Animations { get; init; }
        public required ScenePanControl Parallax { get; init; }
    }

    /// <summary>Adds the presentation objects to the scene and returns them.</summary>
    public static Parts Build(GameHost host)
    {
        var backgroundMaterial = new Material(BackgroundMaterialName);
        // Both materials start at 0, the normal state. The property names come from bgBrightness,
        // the component that is handed these materials below, so the two stay in step.
        backgroundMaterial.SetFloat(bgBrightness.FreezeProperty, 0f);
        var meteorMaterial = new Material(MeteorMaterialName);
        meteorMaterial.SetFloat(bgBrightness.MeteorTimeProperty, 0f);

        var scenes = host.Scenes;

        var rig = new SceneObject("CameraRig");
        var mix = rig.AddComponent(new MixingCamera());
        // The views join the rig in the order normal, HQ, boss. The weight below is set by index,
        // and 0 is meant for the first of them, so a view added ahead of NormalCam would shift
        // what that index refers to.
        var normal = AddView(rig, "NormalCam", CameraTuning.NormalPosition, CameraTuning.NormalSize);
        var hqView = AddView(rig, "HQCam", CameraTuning.HqViewPosition, CameraTuning.HqViewSize);
        var boss = AddView(rig, "BossCam", CameraTuning.BossViewPosition, CameraTuning.BossViewSize);
        mix.SetWeight(0, MixingCamera.MaxWeight);
        // The controller takes the same three views in the same order, plus the mixer, so it has
        // both the cameras and their weights at hand.
        var camera = rig.AddComponent(new CinemaCamController { vcam1 = normal, vcam2 = hqView, vcam3 = boss, mixCam = mix });
        scenes.Add(rig);

        var lightObj = new SceneObject("GlobalLight");
        var light = lightObj.AddComponent(new Light2D { Intensity = 1f });
        scenes.Add(lightObj);

        var bgObj = new SceneObject("Background");
        // This one component gets both materials, which makes it the link between the backdrop's
        // frozen look and the meteors'.
        var background = bgObj.AddComponent(new bgBrightness { mat = backgroundMaterial, meteorMat = meteorMaterial });
        // The veil's order of -100 keeps it behind the parallax shapes, which run from -91 to -80.
        bgObj.AddComponent(new SpriteRenderer
        {
            Shape = Shape.Box(BackdropTuning.VeilSize.X, BackdropTuning.VeilSize.Y),
            Color = BackdropTuning.Veil,
            Material = backgroundMaterial,
            SortingOrder = -100,
        });
        scenes.Add(bgObj);

        var animObj = new SceneObject("AnimationManager");
        var animations = animObj.AddComponent(new AnimationManager());
        scenes.Add(animObj);

        // BuildParallax returns the component and leaves its root outside the scene, so the root
        // is added here through GameObject.
        var parallax = BuildParallax(backgroundMaterial);
        scenes.Add(parallax.GameObject);

        return new Parts
        {
            Camera = camera,
            Mix = mix,
            NormalView = normal,
            HqView = hqView,
            BossView = boss,
            GlobalLight = light,
            Background = background,
            BackgroundMaterial = backgroundMaterial,
            MeteorMaterial = meteorMaterial,
            Animations = animations,
            Parallax = parallax,
        };
    }

    private static VirtualCamera AddView(SceneObject rig, string name, Vector2 position, float size)
    {
        // The position is local to the rig, so moving the rig carries the views with it.
        var view = rig.AddChild(new SceneObject(name));
        view.LocalPosition = position;
        return view.AddComponent(new VirtualCamera { OrthographicSize = size });
    }

    private static ScenePanControl BuildParallax(Material material)
    {
        var root = new SceneObject("Parallax");

        var far = root.AddChild(new SceneObject("FarLayer"));
        // Sorting orders build the far layer from back to front: FarPlanet at -91, Planet and Moon
        // at -90, the ring at -89 so that it draws over its planet.
        AddShape(far, "Planet", BackdropTuning.PlanetPosition, Shape.Circle(BackdropTuning.PlanetDiameter), BackdropTuning.Planet, -90, material, glow: 0.25f);
        var ring = AddShape(far, "PlanetRing", BackdropTuning.PlanetPosition, Shape.Ring(BackdropTuning.PlanetRingDiameter, 0.08f), BackdropTuning.PlanetRing, -89, material, glow: 0.15f);
        // The ring is made round and shares the planet's centre; scaling only its height turns it
        // into an ellipse, and the rotation then tilts that ellipse.
        ring.LocalScale = new Vector2(1f, BackdropTuning.PlanetRingFlatten);
        ring.LocalRotation = BackdropTuning.PlanetRingTilt;
        AddShape(far, "Moon", BackdropTuning.MoonPosition, Shape.Circle(BackdropTuning.MoonDiameter), BackdropTuning.Moon, -90, material, glow: 0.3f);
        AddShape(far, "FarPlanet", BackdropTuning.FarPlanetPosition, Shape.Circle(BackdropTuning.FarPlanetDiameter), BackdropTuning.FarPlanet, -91, material, glow: 0.25f);

        var dust = root.AddChild(new SceneObject("DustLayer"));
        // Both dust bands sit at -80, in front of the far layer. They are additive, so their light
        // sums the same whichever of the two is drawn first.
        var band = AddShape(dust, "DustBand", new Vector2(0f, 1.8f), Shape.Box(26f, 0.9f), BackdropTuning.DustBand, -80, material, glow: 1.5f, additive: true);
        band.LocalRotation = -8f;
        var warm = AddShape(dust, "DustBandWarm", new Vector2(2f, -0.7f), Shape.Box(24f, 0.5f), BackdropTuning.DustBandWarm, -80, material, glow: 1.5f, additive: true);
        warm.LocalRotation = -5f;

        // The entries name whole layers and not single shapes, so shapes within a layer keep their
        // spacing while each layer has its own strength. A new layer needs an entry here as well
        // as a child of the root.
        return root.AddComponent(new ScenePanControl
        {
            horiVertiRatio = CameraTuning.ParallaxHorizontalRatio,
            overallStrength = CameraTuning.ParallaxStrength,
            parent = root,
            sceneObjects =
            [
                new ScenePanControl.PanEntry { prop = far, strength = CameraTuning.FarLayerStrength },
                new ScenePanControl.PanEntry { prop = dust, strength = CameraTuning.DustLayerStrength },
            ],
        });
    }

    /// <summary>
    /// The position is relative to the layer. The new object is returned so that the caller can
    /// scale or rotate it, as the ring and the dust bands need.
    /// </summary>
    private static SceneObject AddShape(SceneObject layer, string name, Vector2 position, Shape shape, Color color, int order, Material material, float glow, bool additive = false)
    {
        var obj = layer.AddChild(new SceneObject(name));
        obj.LocalPosition = position;
        obj.AddComponent(new SpriteRenderer { Shape = shape, Color = color, Glow = glow, SortingOrder = order, Material = material, Additive = additive });
        return obj;
    }
}
