/*
 * Checks when a logged error stops a headless run. A behaviour that throws in Update, or a scene
 * builder that logs directly, supplies the error. The host then either throws
 * UnexpectedErrorLoggedException out of the running call or adds the error to Errors and goes on,
 * depending on ExpectErrors and FailOnErrors.
 */
namespace Brinewatch.Engine.Tests.Core;

public class HeadlessErrorTests
{
    private sealed class Thrower : Behaviour
    {
        public string Text = "boom";
        protected internal override void Update() => throw new InvalidOperationException(Text);
    }

    [Fact]
    public void A_hook_exception_fails_the_step_that_logged_it()
    {
        var host = new HeadlessHost();
        new GameObject(host.World, "bad").AddComponent<Thrower>();
        var failure = Assert.Throws<UnexpectedErrorLoggedException>(() => host.Step(5));
        Assert.Contains("Update of bad", failure.Message);
        // Frames is 1 out of the five asked for: the failing frame counts and the other four never
        // run.
        Assert.Equal(1, host.Frames);
    }

    [Theory]
    [InlineData("boom", true)]
    [InlineData("other", false)]
    public void Only_the_errors_a_run_expects_let_it_go_on(string expected, bool goesOn)
    {
        var host = new HeadlessHost();
        host.ExpectErrors(expected);
        new GameObject(host.World, "bad").AddComponent<Thrower>();
        if (goesOn)
        {
            host.Step(3);
            // Expected errors are still recorded, one for each throwing frame.
            Assert.Equal(3, host.Errors.Count);
        }
        else Assert.Throws<UnexpectedErrorLoggedException>(() => host.Step(3));
    }

    [Fact]
    public void An_error_while_a_scene_loads_fails_the_load()
    {
        var host = new HeadlessHost();
        host.RegisterScene("Broken", _ => World.Current.Log.Error("missing piece"));
        Assert.Throws<UnexpectedErrorLoggedException>(() => host.LoadScene("Broken"));
    }

    [Fact]
    public void A_run_for_players_logs_and_keeps_going()
    {
        var host = new HeadlessHost { FailOnErrors = false };
        new GameObject(host.World, "bad").AddComponent<Thrower>();
        host.Step(2);
        Assert.Equal(2, host.Errors.Count);
    }
}
