/*
 * Checks how content registered under a scene name is built when that scene is loaded. Steps
 * creates one root object per step and yields its progress, so the root count tells how far a
 * build got. LoadScene runs the steps before it returns, while LoadSceneAsync advances them as the
 * host is stepped. The second test covers a build that throws and a pending load that another load
 * overtakes.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class SceneContentTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    public void Dispose() => host.Dispose();

    sealed class Steps(int count, bool fail = false) : ISceneContent
    {
        public int Built;
        public IEnumerable<float> Build(Scene scene, EngineHost h)
        {
            for (int i = 1; i <= count; i++)
            {
                new GameObject("part " + i);
                Built++;
                // Throws after the second object is created, so the third is never built.
                if (fail && i == 2) throw new InvalidDataException("broken part");
                yield return i / (float)count;
            }
        }
    }

    [Fact]
    public void Registered_content_fills_the_scene_at_once_or_one_step_a_frame()
    {
        var content = new Steps(3);
        host.Scenes.RegisterContent("Town", content);
        SceneManager.LoadScene("Town");
        Assert.Equal(3, SceneManager.ActiveScene.RootCount);

        // Loading the empty scene removes Town's objects, so the asynchronous load starts from a
        // count of zero.
        SceneManager.LoadScene(SceneSet.EmptySceneName);
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);

        var op = SceneManager.LoadSceneAsync("Town");
        var progress = new List<float>();
        string? loaded = null;
        SceneManager.SceneLoaded += s => loaded = s.Name;
        // The limit of ten frames makes a load that never finishes fail the comparison below
        // instead of looping forever.
        while (!op.IsDone && progress.Count < 10) { host.Step(1 / 30f); progress.Add(op.Progress); }
        // The third step yields 1, but the operation shows 0.99 until the scene is really loaded;
        // the fourth frame completes it and reports 1.
        Assert.Equal([1 / 3f, 2 / 3f, 0.99f, 1f], progress);
        Assert.Equal("Town", loaded);
        Assert.Equal(3, SceneManager.ActiveScene.RootCount);

        host.Scenes.UnregisterContent("Town", content);
        // Without registered content the name can still be loaded and gives an empty scene.
        SceneManager.LoadScene("Town");
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_load_still_ends()
    {
        host.Faults.Expect("InvalidDataException: broken part");
        var errors = new List<string>();
        void OnLog(LogLevel l, string m, string s) { if (l >= LogLevel.Error) errors.Add(m); }
        Log.MessageReceived += OnLog;
        try
        {
            host.Scenes.RegisterContent("Broken", new Steps(3, fail: true));
            var op = SceneManager.LoadSceneAsync("Broken");
            host.Step(1 / 30f, 5);
            Assert.True(op.IsDone);
            Assert.Equal("Broken", SceneManager.ActiveScene.Name);
            Assert.Contains(errors, e => e.Contains("broken part"));

            // a load at once overtakes a step-wise one
            host.Scenes.RegisterContent("Slow", new Steps(5));
            var slow = SceneManager.LoadSceneAsync("Slow");
            host.Step(1 / 30f);
            SceneManager.LoadScene("Main");
            // The overtaken load counts as done although one frame cannot have built its five
            // parts, so code waiting on it does not hang.
            Assert.True(slow.IsDone);
            // Further frames must not resume the old build, or its parts would turn up in Main.
            host.Step(1 / 30f, 3);
            Assert.Equal("Main", SceneManager.ActiveScene.Name);
            Assert.Equal(0, SceneManager.ActiveScene.RootCount);
        }
        finally { Log.MessageReceived -= OnLog; }
    }
}
