using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;

namespace Flickfall.Game.Tests.Support;

/// <summary>
/// The real game scene with the battle not started (the spawner stays off) and the messenger gone, so a test
/// places exactly the meteors it wants. The orb is parked in a corner until a test moves it.
/// </summary>
public sealed class ArcadeScene : IDisposable
{
    public static readonly Vector2 OrbParking = new(-9f, 4.5f);

    private readonly List<SceneObject> found = [];

    /// <param name="bought">Skills the player buys in the skill tree, in this order, before the run.</param>
    public ArcadeScene(int seed = 7, params PlayerSkills.SkillType[] bought)
    {
        Game = new TestGame(seed);
        if (bought.Length > 0)
        {
            BuyInTree(bought);
        }

        Game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        var scenes = Game.Host.Scenes;
        scenes.Find("MessengerHolder")?.Destroy();
        Orb = scenes.FindWithTag("Player")!;
        OrbBody = Orb.RequireComponent<RigidBody>();
        Style = Orb.RequireComponent<StyleSystem>();
        Gm = scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        Spawner = scenes.FindWithTag(MeteorSpawn.Tag)!.RequireComponent<MeteorSpawn>();
        Coins = scenes.FindWithTag(CoinManager.Tag)!.RequireComponent<CoinManager>();
        Hq = scenes.FindWithTag("HQ")!;
        Basic = MeteorContent.BuildTemplates();
        Variants = VariantContent.BuildTemplates();
        Boss = BossContent.BuildTemplates(Basic.Regular);
        Game.Step();
        ParkOrb();
    }

    public TestGame Game { get; }

    /// <summary>Opens the skill tree with just enough points and unlocks each skill through its controls.</summary>
    private void BuyInTree(PlayerSkills.SkillType[] bought)
    {
        var points = 0;
        foreach (var skill in bought)
        {
            points += PlayerSkills.GetSkillCost(skill);
        }

        var ctx = new SaveContext(Game.DataDirectory, new HostLog());
        SaveSystem.SavePlayerData(ctx, new PlayerSkills { skillPoints = points, unlockedSkillTypeList = [PlayerSkills.SkillType.Warudo] });
        Game.Host.Scenes.LoadSceneNow(SkillTreeScene.Name);
        Game.Step();
        var tree = Game.Host.Scenes.FindComponent<SkillTreeSystem>()!;
        foreach (var skill in bought)
        {
            tree.CheckSkill((int)skill - 1);
            tree.UnlockSkill();
        }

        Assert.Equal(0, SaveSystem.LoadPlayerData(ctx)!.skillPoints);   // every one was bought
    }

    public SceneObject Orb { get; }

    public RigidBody OrbBody { get; }

    public StyleSystem Style { get; }

    public GameManager Gm { get; }

    public MeteorSpawn Spawner { get; }

    public CoinManager Coins { get; }

    public SceneObject Hq { get; }

    public MeteorContent.Templates Basic { get; }

    public VariantContent.Templates Variants { get; }

    public BossContent.Templates Boss { get; }

    public float Now => (float)Game.Host.Time.GameSeconds;

    public void ParkOrb() => MoveOrb(OrbParking, Vector2.Zero);

    public void MoveOrb(Vector2 position, Vector2 velocity)
    {
        Orb.Position = position;
        OrbBody.Velocity = velocity;
    }

    /// <summary>Copies a template into the scene, at rest unless given a velocity.</summary>
    public SceneObject Spawn(Template template, Vector2 at, Vector2 velocity = default)
    {
        var obj = Game.Host.Scenes.Instantiate(template, at);
        var body = obj.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Velocity = velocity;
            body.AngularVelocity = 0;
        }

        return obj;
    }

    /// <summary>Shows a meteor's explosion child, as a bump by the orb does.</summary>
    public static void Arm(SceneObject meteor) => meteor.RequireComponent<Meteor>().explodeState!.SetActive(true);

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Game.Host.RunFrame(0.02f);
        }
    }

    /// <summary>Runs frames of one physics step until the condition holds; false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxSteps)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition())
            {
                return true;
            }

            Game.Host.RunFrame(0.02f);
        }

        return condition();
    }

    public int CountTagged(string tag)
    {
        found.Clear();
        Game.Host.Scenes.FindAllWithTag(tag, found);
        return found.Count;
    }

    public List<SceneObject> Tagged(string tag)
    {
        var list = new List<SceneObject>();
        Game.Host.Scenes.FindAllWithTag(tag, list);
        return list;
    }

    public void Dispose() => Game.Dispose();
}
