/*
 * Builds the parts of a run that belong to abilities and wires them to the scene. Build makes the
 * ability table first, because the card panel holds a reference to it, then places the orbit and
 * the slow zone from the base's position. The panel, the frost orbs and the slow zone are all
 * created inactive, so nothing of them shows until other code switches them on. The panel goes to
 * both the game manager and the registry, the slow zone to the registry, and the returned Parts
 * carries all four pieces.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Core;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>The ability table, the card panel, the orbit of frost orbs and the slow zone.</summary>
public static class AbilityContent
{
    /// <summary>
    /// Name of the panel's root object in the scene.
    /// </summary>
    public const string PanelName = "PowerChoice";
    public const string SlowZoneName = "SlowZone";

    /// <summary>
    /// The components rather than their objects; the object of each is reached through GameObject.
    /// </summary>
    public sealed class Parts
    {
        public required PowerChoiceUI Panel { get; init; }
        public required PowerManager Table { get; init; }
        public required Orbit Orbit { get; init; }
        public required SlowZone SlowZone { get; init; }
    }

    /// <summary>Adds the pieces to the scene (the panel and the slow zone hidden) and hands them to the game manager and the registry.</summary>
    public static Parts Build(SceneManager scenes, SceneObject orb, SceneObject hq, GameManager gm, RefManager refManager)
    {
        // The table sits on an object of its own, apart from the panel, so hiding the panel leaves
        // the table's object active.
        var libObj = new SceneObject("PowerLibrary");
        var table = libObj.AddComponent(new PowerManager { abilityTables = BuildTable() });
        scenes.Add(libObj);

        var panel = BuildPanel(table, orb);
        scenes.Add(panel.GameObject);
        // The base's position is read once, here and for the slow zone below; nothing in this
        // class moves either piece if the base moves later.
        var orbit = BuildOrbit(hq.Position);
        scenes.Add(orbit.GameObject);
        var zone = BuildSlowZone(hq.Position);
        scenes.Add(zone.GameObject);

        // Both receivers get the panel's root object, the one that BuildPanel deactivates, so
        // activating it brings up the backdrop, title and cards together.
        gm.powerUI = panel.GameObject;
        refManager.powerUI = panel.GameObject;
        refManager.slowZone = zone.GameObject;
        return new Parts { Panel = panel, Table = table, Orbit = orbit, SlowZone = zone };
    }

    /// <summary>A fresh table for each scene: the assets hold what they found in it.</summary>
    public static AbilityTable[] BuildTable() =>
    [
        Entry(new AimUP { buffAmount = AbilityTuning.AimBuff }, "Aim Up", "A longer\naim line", ShapeKind.Arrow, 0x6FF6FF, 0x0E2E45, AbilityTuning.Common),
        Entry(new ComboTimeUP { buffAmount = AbilityTuning.ComboTimeBuff }, "Combo Time", "Combos last\nlonger", ShapeKind.Ring, 0xFF6AD5, 0x3A1240, AbilityTuning.Common),
        Entry(new MoneyUP(), "Money Up", "A better chance\nof bonus points", ShapeKind.Diamond, 0xFFD166, 0x3D2A0A, AbilityTuning.Uncommon),
        Entry(new ShieldUP(), "Shield Up", "Raises the base's\nshield again", ShapeKind.Dome, 0x8FE3FF, 0x123A55, AbilityTuning.Uncommon),
        Entry(new SizeUP { sizeUP = AbilityTuning.OrbGrowth }, "Size Up", "A bigger orb", ShapeKind.Circle, 0x9DFFB0, 0x11391E, AbilityTuning.Common),
        Entry(new SpeedUP { buffAmount = AbilityTuning.SpeedBuff }, "Speed Up", "Stronger flicks", ShapeKind.Triangle, 0xFF8A3D, 0x40190A, AbilityTuning.Common),
        Entry(new TimeStopUP { buffAmount = AbilityTuning.TimeStopBuff }, "Time Stop", "The last wind\nlasts longer", ShapeKind.Vortex, 0xB18CFF, 0x24154A, AbilityTuning.Uncommon),
        Entry(new WeightUP { buffAmount = AbilityTuning.WeightBuff }, "Weight Up", "A heavier orb\nthat hits harder", ShapeKind.RoundedBox, 0xE8C9A0, 0x33261A, AbilityTuning.Common),
        Entry(new ZoneUP { sizeUP = AbilityTuning.ZoneGrowth }, "Zone Up", "A wider\natmosphere", ShapeKind.Box, 0x4FB8FF, 0x0B2450, AbilityTuning.Uncommon),
        Entry(new FrostOrbUP(), "Frost Orb", "An orb circles the\nbase, frosting meteors", ShapeKind.Star, 0xBFF4FF, 0x103448, AbilityTuning.Rare),
        Entry(new SlowZoneUP(), "Slow Zone", "Meteors slow down\nnear the base", ShapeKind.Ring, 0x7FD8FF, 0x0A2A3A, AbilityTuning.Rare),
        Entry(new ZeroGrav(), "Zero Gravity", "The orb floats\nfree of gravity", ShapeKind.Circle, 0xE8F1FF, 0x1A1F36, AbilityTuning.Never),
    ];

    /// <summary>
    /// Fills in the card's looks and texts on the ability itself and pairs it with its rarity. The
    /// text keys come from the English name, so renaming an ability also changes the keys its
    /// translations must be stored under: "Slow Zone" gives "ability.slow_zone.name" and
    /// "ability.slow_zone.text".
    /// </summary>
    private static AbilityTable Entry(Ability ability, string name, string description, ShapeKind picture, uint image, uint background, int rarity)
    {
        ability.name = name;
        ability.description = description;
        ability.nameKey = TextKeyOf(name) + ".name";
        ability.descriptionKey = TextKeyOf(name) + ".text";
        ability.picture = picture;
        ability.imageColor = Color.FromHex(image);
        // Slightly see-through, unlike the picture's colour, which takes FromHex's default.
        ability.bgColor = Color.FromHex(background, 0.97f);
        return new AbilityTable { ability = ability, Rarity = rarity };
    }

    /// <summary>The text table's key of an ability's card texts: "Aim Up" is "ability.aim_up".</summary>
    public static string TextKeyOf(string abilityName) => "ability." + abilityName.ToLowerInvariant().Replace(' ', '_');

    /// <summary>
    /// In canvas units; the text widths on a card are taken from it, 480 - 30 = 450, which leaves
    /// 15 on either side.
    /// </summary>
    private static readonly Vector2 CardSize = new(480, 660);

    /// <summary>
    /// Makes the full-screen choice: a dimmed backdrop, the title and one card for each place in
    /// the deck. The table and the player's orb are handed to PowerChoiceUI, which runs the choice.
    /// </summary>
    private static PowerChoiceUI BuildPanel(PowerManager table, SceneObject orb)
    {
        var root = UiBuilder.FullScreen(PanelName, sortingOrder: 70);
        UiBuilder.Image(root, Palette.PanelDim, ShapeKind.Box, 0);
        var title = UiBuilder.Text(root, "PanelTitle", "ability.choose", new Vector2(0, 420), 76, AbilityTuning.PanelTitle, 1400);
        title.GameObject.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.85f), Width = 5 });

        // A card's place in this array is the index it reports when clicked, so the order of
        // building must stay the order of the array.
        var cards = new PowerCard[PowerChoiceUI.DeckCount];
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i] = BuildCard(root, i);
        }

        var panel = root.AddComponent(new PowerChoiceUI { powerLib = table, powerCards = cards, player = orb });
        // Deactivated last, once the cards and the component are in place; the whole panel hangs
        // under this root.
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Lays out one card by its index. The offset (index - 1) * CardSpacing puts card 0 one spacing
    /// to the left, card 1 in the middle and card 2 one spacing to the right, so the row is centred
    /// for a deck of three; another DeckCount needs another offset.
    /// </summary>
    private static PowerCard BuildCard(SceneObject root, int index)
    {
        var obj = UiBuilder.Rect("Card" + index, root, new Vector2(0.5f, 0.5f), new Vector2((index - 1) * PowerChoiceUI.CardSpacing, -30), CardSize);
        var background = UiBuilder.Image(obj, Palette.Panel, ShapeKind.RoundedBox, 40);
        obj.AddComponent(new UiOutline { Color = Palette.PanelEdge.WithAlpha(0.9f), Width = 5 });
        // The button sits on the card's own object, so the whole card is the click target.
        var button = obj.AddComponent(new UiButton());

        // Added before the picture and at the same centre, 80 units wider, so it shows as a pale
        // rim of 40 around it.
        var halo = UiBuilder.Rect("PictureHalo", obj, new Vector2(0.5f, 0.5f), new Vector2(0, 130), new Vector2(280, 280));
        UiBuilder.Image(halo, Color.White.WithAlpha(0.12f), ShapeKind.Circle);
        var pictureObj = UiBuilder.Rect("Picture", obj, new Vector2(0.5f, 0.5f), new Vector2(0, 130), new Vector2(200, 200));
        var picture = UiBuilder.Image(pictureObj, Color.White, ShapeKind.Circle);

        var name = UiBuilder.Text(obj, "Title", "", new Vector2(0, -70), 60, Palette.Text, CardSize.X - 30);
        name.GameObject.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.7f), Width = 3 });
        var description = UiBuilder.Text(obj, "Description", "", new Vector2(0, -175), 34, Palette.TextDim, CardSize.X - 30);
        // Descriptions in the table can hold a line break, so the box is given a height of 100 to
        // take two lines at size 34.
        description.GameObject.RequireComponent<UiRect>().SizeDelta = new Vector2(CardSize.X - 30, 100);

        // Looks like a button but has no UiButton or handler of its own; the click belongs to the
        // card around it.
        var pick = UiBuilder.Rect("Pick", obj, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(220, 64));
        UiBuilder.Image(pick, Palette.Button, ShapeKind.RoundedBox, 32);
        pick.AddComponent(UiBuilder.Keyed(new UiText { FontSize = 34, Color = Palette.Text }, "ability.pick"));

        var card = obj.AddComponent(new PowerCard { nameText = name, abilityImage = picture, abilityBG = background, descriptionText = description });
        // The index is a parameter, so each card's handler keeps its own value; capturing the loop
        // variable of BuildPanel would give them all the last one.
        button.Clicked += () => card.Selected(index);
        return card;
    }

    /// <summary>
    /// Creates every orb the orbit can ever hold up front, spread evenly over the circle, and gives
    /// them to the Orbit component in angle order.
    /// </summary>
    private static Orbit BuildOrbit(Vector2 hq)
    {
        var obj = new SceneObject(Orbit.ObjectName);
        obj.LocalPosition = hq + AbilityTuning.OrbitCentreAboveBase;
        var orbs = new SceneObject[Orbit.MaxOrbs];
        for (var i = 0; i < orbs.Length; i++)
        {
            // The float 360 keeps the division from rounding: four orbs would stand at 0, 90, 180
            // and 270 degrees, and seven at steps of about 51.4.
            orbs[i] = BuildFrostOrb(obj, i * 360f / orbs.Length);
        }

        return obj.AddComponent(new Orbit { rotateSpeed = AbilityTuning.OrbitSpeed, orbs = orbs });
    }

    /// <summary>
    /// One orb as a child of the orbit, so its position is relative to the orbit's centre and it is
    /// carried along when the orbit turns. Angle 0 stands straight above the centre, at
    /// OrbitRadius.
    /// </summary>
    private static SceneObject BuildFrostOrb(SceneObject orbit, float angle)
    {
        var obj = orbit.AddChild(new SceneObject("FrostOrb") { Layer = GameLayers.Shield });
        obj.LocalPosition = SceneObject.Rotate(new Vector2(0f, AbilityTuning.OrbitRadius), angle);
        // Shape.Circle takes a diameter and the collider below a radius, both from FrostOrbRadius,
        // so what is seen and what touches stay the same size.
        var look = obj.AddComponent(new SpriteRenderer { Shape = Shape.Circle(AbilityTuning.FrostOrbRadius * 2f), Color = AbilityTuning.FrostOrb, Glow = 1.2f, SortingOrder = 45 });
        // Starts at 70 percent of the orb's diameter and narrows and fades to nothing; sorted one
        // step below the orb, so the orb draws over it.
        var trail = obj.AddComponent(new TrailRenderer
        {
            Time = 0.4f,
            StartWidth = AbilityTuning.FrostOrbRadius * 1.4f,
            EndWidth = 0f,
            StartColor = AbilityTuning.FrostOrb.WithAlpha(0.6f),
            EndColor = AbilityTuning.FrostOrb.WithAlpha(0f),
            SortingOrder = 44,
            Additive = true,
        });
        obj.AddComponent(new Host.Physics.CircleCollider { Radius = AbilityTuning.FrostOrbRadius, IsTrigger = true });
        // The sprite and the trail are passed in along with the active and resting colours, so
        // both must exist before this component is made.
        obj.AddComponent(new FrostOrb
        {
            frostStrength = AbilityTuning.FrostStrength,
            frostedTime = AbilityTuning.FrostedTime,
            orbCD = AbilityTuning.FrostOrbCoolDown,
            sr = look,
            tr = trail,
            activeColor = AbilityTuning.FrostOrb,
            cdColor = AbilityTuning.FrostOrbResting,
        });
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Centres the zone on the base, with the visible disc and the trigger circle sharing one
    /// radius.
    /// </summary>
    private static SlowZone BuildSlowZone(Vector2 hq)
    {
        const float diameter = AbilityTuning.SlowZoneRadius * 2f;
        var obj = new SceneObject(SlowZoneName) { Layer = GameLayers.Shield };
        obj.LocalPosition = hq;
        obj.AddComponent(new SpriteRenderer { Shape = Shape.Circle(diameter), Color = AbilityTuning.SlowZone, Glow = 0.05f, SortingOrder = 6, Additive = true });
        // The rim is a child of the zone, so it needs no switching of its own: it appears and
        // disappears with the zone.
        var edge = obj.AddChild(new SceneObject("SlowZoneEdge"));
        edge.AddComponent(new SpriteRenderer { Shape = Shape.Ring(diameter, 0.006f), Color = AbilityTuning.SlowZoneEdge, Glow = 0.03f, SortingOrder = 7, Additive = true });
        obj.AddComponent(new Host.Physics.CircleCollider { Radius = AbilityTuning.SlowZoneRadius, IsTrigger = true });
        var zone = obj.AddComponent(new SlowZone { slowLv = AbilityTuning.SlowZoneStartLevel, slowStrength = AbilityTuning.SlowStrength });
        obj.SetActive(false);   // the first slow-zone card switches it on
        return zone;
    }
}
