using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Presentation;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>
/// The combo's feedback: the orb's flames, dust and impact bursts, the combo meter, the floating score texts,
/// the progress meter with its break, and the mega blast's template.
/// </summary>
public static class ComboContent
{
    public const string MegaBlastName = "ComboExplosion";

    /// <summary>The progress meter and what it shows outside the interface.</summary>
    public sealed class MeterParts
    {
        public required ProgressMeter Meter { get; init; }
        public required SceneObject FrameFlash { get; init; }
        public required SceneObject FortifyRim { get; init; }
        public required CircleCollider BreakWave { get; init; }
    }

    /// <summary>The style system on the orb, with the game's combo tuning, scoring into <paramref name="gm"/> the meteors of <paramref name="ms"/>.</summary>
    public static StyleSystem BuildStyleSystem(SceneObject orb, SceneObject arena, SceneObject hq, GameManager gm, MeteorSpawn ms) =>
        orb.AddComponent(new StyleSystem
        {
            comboTime = ComboTuning.ComboTime,
            maxComboExt = ComboTuning.MaxComboExt,
            fortThreshold = ComboTuning.FortThreshold,
            levelThreshold = ComboTuning.LevelThreshold,
            comboBurn = ComboTuning.ComboBurn,
            maxVel = ComboTuning.MaxVel,
            display = { displayTime = ComboTuning.DisplayTime },
            awards = { floor = arena.FindChild("Floor"), wall = arena.FindChild("Wall"), HQ = hq },
            gm = gm,
            ms = ms,
        });

    /// <summary>
    /// Wires the combo's feedback into the scene: the orb's effects, the texts, the meter, the mega blast and the
    /// shield the saves are measured by; returns the orb's effects.
    /// </summary>
    public static ComboFX Wire(SceneManager scenes, StyleSystem style, HudContent hud, SceneObject hq, GameManager gm, CinemaCamController camera, Abilities.Shield shield)
    {
        var orb = style.GameObject;
        var fx = AddOrbEffects(orb, gm, hud.Root);
        style.comboFX = fx;
        style.styleMngr = BuildStyleTexts(scenes);
        style.progMeter = BuildProgressMeter(hud.Root, hq, style, camera).Meter;
        style.comboExp = MegaBlast;
        style.awards.sh = shield;
        return fx;
    }

    /// <summary>The mega blast: a zone that gathers meteors for a moment, and its light.</summary>
    public static Template MegaBlast { get; } = new(MegaBlastName, BuildMegaBlast);

    /// <summary>The orb's flames, flick dust, impact burst and held shake, and the combo meter of the combo-meter skill.</summary>
    public static ComboFX AddOrbEffects(SceneObject orb, GameManager gm, SceneObject hudRoot)
    {
        var flames = new ParticleEmitter?[3];
        for (var i = 0; i < flames.Length; i++)
        {
            var colour = ComboEffectsTuning.FlameColours[i];
            var flameObj = orb.AddChild(new SceneObject("Flame" + (i + 1)));
            flames[i] = flameObj.AddComponent(new ParticleEmitter(64)
            {
                Looping = true,
                EmissionRate = 36f + (14f * i),
                MinLifetime = 0.3f,
                MaxLifetime = 0.6f + (0.1f * i),
                MinSpeed = 0.6f,
                MaxSpeed = 1.8f,
                StartSize = OrbTuning.Radius * (0.9f + (0.15f * i)),
                EndSize = 0.04f,
                Gravity = new Vector2(0f, 5f),
                SpawnRadius = OrbTuning.Radius,
                StartColor = colour.WithAlpha(0.85f),
                EndColor = colour.WithAlpha(0f),

                // Behind the orb, so the orb stays crisp and the flame licks out around and above it.
                SortingOrder = 49,
                Additive = true,
            });
        }

        var dustObj = orb.AddChild(new SceneObject("FlickDust"));
        var dust = dustObj.AddComponent(new ParticleEmitter(80)
        {
            Duration = 0.1f,
            MinLifetime = 0.3f,
            MaxLifetime = 0.6f,
            MinSpeed = 2f,
            MaxSpeed = 6f,
            StartSize = 0.2f,
            EndSize = 0.04f,
            Drag = 4f,
            StartColor = ComboEffectsTuning.Dust,
            EndColor = ComboEffectsTuning.Dust.WithAlpha(0f),
            SortingOrder = 46,
            Additive = true,
        });
        var flame = orb.AddComponent(new ComboFlame { comboParticle = flames, flick = dust, flickPrtcls = ComboEffectsTuning.DustParticles });

        var impact = orb.AddChild(new SceneObject("ImpactFX"));
        impact.AddComponent(new ParticleEmitter(48)
        {
            Direction = 90f,
            Spread = 110f,
            MinLifetime = 0.18f,
            MaxLifetime = 0.45f,
            MinSpeed = 3f,
            MaxSpeed = 9f,
            StartSize = 0.12f,
            Drag = 3.5f,
            StartColor = ComboEffectsTuning.Impact,
            EndColor = ComboEffectsTuning.FlameColours[1].WithAlpha(0f),
            SortingOrder = 62,
            Additive = true,
        });

        var visual = orb.FindChild("PlayerOrb") ?? throw new InvalidOperationException("The orb has no PlayerOrb to shake.");
        var shake = visual.AddComponent(new AnticipationAnimation { shake_intensity = [.. ComboEffectsTuning.HoldShake] });

        var (meter, gauge, icon) = BuildComboMeter(hudRoot);
        return orb.AddComponent(new ComboFX
        {
            gm = gm,
            comboMeter = meter,
            comboSlider = gauge,
            impactFX = impact,
            comboBarImage = icon,
            comboFlame = flame,
            antiAnim = shake,
            comboColor = [.. ComboEffectsTuning.FlameColours],
            comboThreshold = [.. ComboEffectsTuning.ComboThreshold],
            spdThreshold = [.. ComboEffectsTuning.SpeedThreshold],
        });
    }

    /// <summary>The combo meter of the skill: a flame mark and a bar along the bottom edge, filled by the run's score.</summary>
    private static (SceneObject Meter, UiSlider Gauge, UiImage Icon) BuildComboMeter(SceneObject hudRoot)
    {
        var meter = UiBuilder.Rect("ComboMeter", hudRoot, new Vector2(0f, 0f), new Vector2(330, 14), new Vector2(300, 10));
        var gauge = meter.AddComponent(new UiSlider { FillColor = Palette.Text.WithAlpha(0.9f), BackgroundColor = Palette.Text.WithAlpha(0.12f) });
        var iconObj = UiBuilder.Rect("ComboMeterFlame", meter, new Vector2(0f, 0.5f), new Vector2(-20, 0), new Vector2(22, 22));
        var icon = UiBuilder.Image(iconObj, ComboEffectsTuning.FlameColours[0], ShapeKind.Diamond);
        return (meter, gauge, icon);
    }

    /// <summary>The canvas of the floating "+N" texts and the template of one.</summary>
    public static StyleUIMagnager BuildStyleTexts(SceneManager scenes)
    {
        var canvas = UiBuilder.FullScreen("StyleTexts", sortingOrder: 12);
        var magnager = canvas.AddComponent(new StyleUIMagnager
        {
            styleText = new Template("StyleText", BuildStyleText),
            color = [.. HudContent.AwardColours],
        });
        scenes.Add(canvas);
        return magnager;
    }

    private static SceneObject BuildStyleText()
    {
        var obj = UiBuilder.Rect("StyleText", null, Vector2.Zero, Vector2.Zero, new Vector2(200, 48));
        var text = obj.AddComponent(new UiText { FontSize = HudContent.CaptionSize });
        var outline = obj.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.75f), Width = 3 });
        obj.AddComponent(new ComboStyleText { text = text, outline = outline, translateSpd = ComboEffectsTuning.TextRise, lifespan = ComboEffectsTuning.TextLife });
        return obj;
    }

    /// <summary>
    /// The progress meter at the lower right: two rails that fill to fortify, the charge bar between them, a
    /// golden frame while fortified; at the base a golden rim while fortified, the break's burst and the ring
    /// that shoves meteors off the base in the break's first moment.
    /// </summary>
    public static MeterParts BuildProgressMeter(SceneObject hudRoot, SceneObject hq, StyleSystem style, CinemaCamController camera)
    {
        var size = ComboEffectsTuning.MeterSize;
        var frame = UiBuilder.Rect("ProgressFrame", hudRoot, new Vector2(1f, 0f), ComboEffectsTuning.MeterPosition, size);
        // The caption stands clear of the golden frame, which reaches 5 px above the meter and stays on in a break.
        var caption = UiBuilder.Rect("FortifyCaption", frame, new Vector2(0.5f, 1f), new Vector2(0, 16), new Vector2(size.X, 40));
        caption.AddComponent(UiBuilder.Keyed(new UiText { FontSize = HudContent.CaptionSize, Color = Palette.TextDim }, "hud.fortify"));

        var railSize = new Vector2(size.X - 20, 11);
        var top = UiBuilder.Rect("FrameTop", frame, new Vector2(0.5f, 1f), new Vector2(0, -8), railSize);
        var frameTop = top.AddComponent(new UiSlider { FillColor = ComboEffectsTuning.FrameRail, BackgroundColor = ComboEffectsTuning.FrameRailBack });
        var bottom = UiBuilder.Rect("FrameBottom", frame, new Vector2(0.5f, 0f), new Vector2(0, 8), railSize);
        var frameBottom = bottom.AddComponent(new UiSlider { FillColor = ComboEffectsTuning.FrameRail, BackgroundColor = ComboEffectsTuning.FrameRailBack });

        // Shown while fortified, over the rest: a golden frame, and the caption turned to say so.
        var flash = UiBuilder.Rect("FrameFlash", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(14, 10));
        var flashImage = UiBuilder.Image(flash, ComboEffectsTuning.Fortified.WithAlpha(0.1f), ShapeKind.RoundedBox, 14);
        flash.AddComponent(new UiOutline { Color = ComboEffectsTuning.Fortified, Width = 4 });
        var plate = UiBuilder.Rect("FortifiedCaption", flash, new Vector2(0.5f, 1f), new Vector2(0, 19), new Vector2(size.X, 40));
        UiBuilder.Image(plate, Palette.Ground, ShapeKind.RoundedBox, 10);
        plate.AddComponent(UiBuilder.Keyed(new UiText { FontSize = HudContent.CaptionSize, Color = ComboEffectsTuning.Fortified }, "hud.fortified"));
        flash.SetActive(false);

        var bar = UiBuilder.Rect("ProgressMeter", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 20, 24));
        bar.AddComponent(new UiSlider { FillColor = ComboEffectsTuning.LevelFill, BackgroundColor = ComboEffectsTuning.LevelBack });
        var anim = frame.AddComponent(new Animator());
        frame.AddComponent(new AnimatorShake { anim = anim, amplitude = 9f, image = flashImage, tint = ComboEffectsTuning.Broken.WithAlpha(0.35f) });
        var impulse = frame.AddComponent(new CameraImpulseSource
        {
            Strength = CameraTuning.BreakShakeStrength,
            Duration = CameraTuning.BreakShakeDuration,
            Frequency = CameraTuning.BreakShakeFrequency,
        });

        var rim = hq.AddChild(new SceneObject("FortifyRim"));
        rim.LocalPosition = new Vector2(0f, -0.05f);
        var rimSprite = rim.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Dome, Size = new Vector2(ArenaTuning.HqWidth * 1.3f, ArenaTuning.HqHeight * 1.35f) },
            Color = ComboEffectsTuning.Fortified.WithAlpha(0.45f),
            Glow = 1.6f,
            SortingOrder = 19,
            Additive = true,
        });
        var rimAnim = rim.AddComponent(new Animator());
        rim.AddComponent(new AnimatorShake { anim = rimAnim, amplitude = 0.08f, sprite = rimSprite, tint = ComboEffectsTuning.Broken.WithAlpha(0.6f) });

        var burstObj = hq.AddChild(new SceneObject("BreakBurst"));
        burstObj.LocalPosition = new Vector2(0f, ArenaTuning.HqHeight * 0.5f);
        var burst = burstObj.AddComponent(new ParticleEmitter(96)
        {
            BurstCount = 80,
            Duration = 0.1f,
            Direction = 90f,
            Spread = 200f,
            MinLifetime = 0.5f,
            MaxLifetime = 1.1f,
            MinSpeed = 3f,
            MaxSpeed = 10f,
            StartSize = 0.18f,
            Drag = 2f,
            Gravity = new Vector2(0f, -4f),
            StartColor = ComboEffectsTuning.Fortified,
            EndColor = ComboEffectsTuning.Broken.WithAlpha(0f),
            SortingOrder = 63,
            Additive = true,
        });

        var wave = hq.AddChild(new SceneObject("BreakWave") { Layer = GameLayers.BreakWave });
        var waveCollider = wave.AddComponent(new CircleCollider { Radius = ComboEffectsTuning.BreakWaveRadius });
        waveCollider.Enabled = false;

        var meter = bar.AddComponent(new ProgressMeter
        {
            frameSlider = frameTop,
            frameSlider2 = frameBottom,
            frameFlash = flash,
            fortifiedCaption = plate,
            sproutF = rim,
            anim = anim,
            sproutAnim = rimAnim,
            CCC = camera,
            cc = waveCollider,
            ss = style,
            CIS = impulse,
            breakParticle = burst,
        });
        return new MeterParts { Meter = meter, FrameFlash = flash, FortifyRim = rim, BreakWave = waveCollider };
    }

    private static SceneObject BuildMegaBlast()
    {
        const float radius = ComboEffectsTuning.MegaBlastRadius;
        var blast = new SceneObject(MegaBlastName);
        blast.AddComponent(new CircleCollider { Radius = radius, IsTrigger = true });
        var sparks = blast.AddComponent(new ParticleEmitter(160)
        {
            BurstCount = 140,
            Duration = 0.1f,
            MinLifetime = 0.4f,
            MaxLifetime = 1f,
            MinSpeed = 3f,
            MaxSpeed = 14f,
            StartSize = 0.2f,
            Drag = 2.5f,
            StartColor = ComboEffectsTuning.MegaBlastCore,
            EndColor = ComboEffectsTuning.MegaBlast.WithAlpha(0f),
            SortingOrder = 66,
            Additive = true,
        });

        // The shock ring grows out to the zone's edge as the zone gathers; the glow flares behind it.
        var ring = blast.AddChild(new SceneObject("Shock"));
        ring.AddComponent(new SpriteRenderer { Shape = Shape.Ring(1f, 0.12f), Color = ComboEffectsTuning.MegaBlast, Glow = 1.2f, SortingOrder = 65, Additive = true });
        ring.AddComponent(new ExpandingRing { duration = 0.45f, growTo = 2f * radius });
        var glow = blast.AddChild(new SceneObject("Glow"));
        glow.AddComponent(new SpriteRenderer { Shape = Shape.Circle(radius), Color = ComboEffectsTuning.MegaBlast.WithAlpha(0.45f), Glow = 1f, SortingOrder = 64, Additive = true });
        glow.AddComponent(new ExpandingRing { duration = 0.7f, growTo = 2f });

        blast.AddComponent(new ComboExplosion { comboPart = sparks });
        return blast;
    }
}
