using System.Collections;
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Scenes;

/// <summary>The shape of the game's start-up: a start scene that adds the game scene, waits out a splash in real time, then leaves.</summary>
public class StartupFlowTests : WorldTest
{
    public sealed class Starter : Behaviour
    {
        public static readonly List<string> Steps = new();

        protected override void Awake()
        {
            base.Awake();
            Transform.SetParent(null);
            DontDestroyOnLoad(GameObject);
        }

        protected override void Start()
        {
            base.Start();
            StartCoroutine(Run());
        }

        private IEnumerator Run()
        {
            var started = Time.RealtimeSinceStartup;
            Steps.Add("load game @" + Time.FrameCount);
            yield return SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
            yield return null;
            Steps.Add("game loaded @" + Time.FrameCount + " found=" + (GameObject.Find("GameRoot") != null));
            Time.TimeScale = 0f; // the game pauses behind the splash
            var remain = 3f - (Time.RealtimeSinceStartup - started);
            if (remain > 0f)
                yield return new WaitForSecondsRealtime(remain);
            Steps.Add("splash done @" + Time.FrameCount);
            yield return SceneManager.UnloadSceneAsync("Boot");
            Time.TimeScale = 1f;
            Steps.Add("boot unloaded, scenes=" + string.Join(",", SceneManager.LoadedScenes.Select(s => s.Name)));
        }
    }

    [Fact]
    public void Start_scene_adds_the_game_waits_three_real_seconds_paused_and_unloads_itself()
    {
        Starter.Steps.Clear();
        WriteAsset("Scenes/Boot", """{ "name": "Boot", "children": [ { "name": "Starter", "components": [ { "type": "Sightline.Engine.Tests.Scenes.StartupFlowTests+Starter" } ] } ] }""");
        WriteAsset("Scenes/Game", """{ "name": "GameRoot" }""");
        SceneManager.LoadSceneAsync("Boot");
        Step(40, 0.1f);

        Assert.Equal(new[]
        {
            "load game @3",         // boot read at frame 1, built at 2, Start at 3
            "game loaded @6 found=True", // read at 3, built at 4, routine resumes at 5, one more frame
            "splash done @33",      // 3 s of real time from frame 3, at 0.1 s a frame
            "boot unloaded, scenes=Game",
        }, Starter.Steps);
        Assert.NotNull(GameObject.Find("Starter")); // kept across the unload
        Assert.Equal("Game", SceneManager.GetActiveScene().Name);
    }
}
