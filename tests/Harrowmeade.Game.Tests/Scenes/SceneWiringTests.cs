using System.Reflection;
using Harrowmeade.Game.Tests.World;

namespace Harrowmeade.Game.Tests.Scenes;

/// <summary>
/// The scene setups wire every component by hand: a reference the setup forgets is a null that the component's
/// null checks swallow, so the feature is simply missing in play. After loading each real scene, every public
/// reference field of every game component (on active and inactive objects alike) must be set, unless the lists
/// below say why not: filled by play, optional, missing from one of the two scenes, or not built yet.
/// </summary>
public sealed class SceneWiringTests
{
    private const int Menu = 0, Game = 1;

    /// <summary>Filled during play, not by the setup: what a ball meets, the AI's targets, lookups made at start or later.</summary>
    private static readonly Dictionary<string, string> RunTimeState = new()
    {
        ["Ball.BallController"] = "taken from the scene's ball controller when the ball starts; balls still in the pool have not",
        ["Ball.CurrentBaseCapture"] = "the base the ball stands on",
        ["Ball.CurrentThrongle"] = "the army a spawned ball joins",
        ["Ball.EnemyBall"] = "the enemy ball it touched last",
        ["Throngle.TargetAttack"] = "the enemy army the AI chases",
        ["Throngle.TargetBase"] = "the base the AI marches on",
        ["CameraControl.BallController"] = "looked up each time the camera follows the army, once the visibility sphere has shrunk",
        ["CameraControl.WorldController"] = "looked up with the ball controller",
        ["ParticleSystemAutoDestroy.ps"] = "taken from its own object at start; explosions still in the pool have not",
    };

    /// <summary>Set only where it applies.</summary>
    private static readonly Dictionary<string, string> Optional = new()
    {
        ["FactionSymbolImage.Caption"] = "only a symbol with a name beside it has one",
        ["MatchRecorder.StatsFile"] = "only a run asked for the match statistics file (--stats) names one",
    };

    /// <summary>Parts one scene has and the other has not.</summary>
    private static readonly Dictionary<(int Scene, string Field), string> NotInThisScene = new()
    {
        [(Menu, "AudioController.UnderAttack")] = "the backdrop has no bases of the player's to be attacked",
        [(Menu, "WorldController.PlayerBaseCapture")] = "the backdrop has no player",
        [(Menu, "HudController.BlockExperimentalMode")] = "the sandbox notice is the match's",
        [(Menu, "HudController.TextChat")] = "the backdrop writes no chat",
        [(Menu, "HudController.TextMailFailed")] = "feedback is sent from the pause window",
        [(Menu, "HudController.TopPlayers")] = "the backdrop writes no top list",
        [(Menu, "HudController.Top1")] = "the backdrop writes no top list",
        [(Menu, "HudController.Top2")] = "the backdrop writes no top list",
        [(Menu, "HudController.Top3")] = "the backdrop writes no top list",
        [(Menu, "HudController.Top4")] = "the backdrop writes no top list",
        [(Menu, "HudController.Top5")] = "the backdrop writes no top list",
        [(Menu, "HudController.WindowDefeat")] = "the backdrop starts again instead of ending",
        [(Menu, "HudController.WindowWin")] = "the backdrop starts again instead of ending",
        [(Game, "AudioController.BackGroundMenuMusic")] = "a match has no music",
        [(Game, "HudController.WindowReview")] = "the rating window asks in the menu",
    };

    /// <summary>Fields of parts that are not built yet, each with what will build it. Empty today; the list only shrinks.</summary>
    private static readonly Dictionary<(int Scene, string Field), string> NotYetBuilt = new();

    [Theory]
    [InlineData(Menu)]
    [InlineData(Game)]
    public void Every_reference_of_every_game_component_is_wired_by_the_scene(int scene)
    {
        var unset = UnsetFields(scene)
            .Where(f => !RunTimeState.ContainsKey(f) && !Optional.ContainsKey(f) && !NotInThisScene.ContainsKey((scene, f)) && !NotYetBuilt.ContainsKey((scene, f)))
            .ToList();
        Assert.True(unset.Count == 0, "left unset by the scene setup: " + string.Join(", ", unset));
    }

    [Theory]
    [InlineData(Menu)]
    [InlineData(Game)]
    public void The_lists_of_unset_fields_name_only_fields_that_exist_and_are_unset(int scene)
    {
        var unset = UnsetFields(scene).ToHashSet();
        foreach (var field in RunTimeState.Keys.Concat(Optional.Keys)) Assert.True(FieldExists(field), field + " is no longer a field");
        foreach (var (key, _) in NotInThisScene.Concat(NotYetBuilt).Where(e => e.Key.Scene == scene))
            Assert.True(unset.Contains(key.Field), key.Field + " is set now: take it off the list");
    }

    private static SortedSet<string> UnsetFields(int scene)
    {
        var rig = new MatchRig();
        rig.Load(scene);
        rig.Host.Step();
        var unset = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var go in rig.Host.Engine.Objects)
            foreach (var component in go.Components)
            {
                var type = component.GetType();
                if (type.Assembly != typeof(GameEntry).Assembly) continue;
                foreach (var field in ReferenceFields(type))
                    if (field.GetValue(component) is null) unset.Add(type.Name + "." + field.Name);
            }
        return unset;
    }

    private static IEnumerable<FieldInfo> ReferenceFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.FieldType.IsValueType);

    private static bool FieldExists(string field)
    {
        var (typeName, name) = (field[..field.IndexOf('.', StringComparison.Ordinal)], field[(field.IndexOf('.', StringComparison.Ordinal) + 1)..]);
        var type = typeof(GameEntry).Assembly.GetTypes().SingleOrDefault(t => t.Name == typeName);
        return type is not null && ReferenceFields(type).Any(f => f.Name == name);
    }
}
