using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Desktop.Tests;

/// <summary>
/// A headless world with a scene of the game's kind under the services' screens: a button where a
/// screen's backdrop covers it, and a component that counts the keys and taps it sees in its Update.
/// </summary>
internal sealed class ServiceScreenStage
{
    public const string SceneName = "stage";

    public readonly HeadlessHost Host = new(seed: 1, frameDelta: 1f / 30f);
    public Button Under = null!;
    public int UnderClicks;
    public KeyCounter Keys = null!;

    public ServiceScreenStage()
    {
        Host.RegisterScene(SceneName, _ =>
        {
            var canvas = UiFactory.CreateCanvas(Host.World, "Game Canvas", sortOrder: 100);
            canvas.RectTransform.Stretch();
            Under = UiFactory.CreateButton(canvas.RectTransform, "Under");
            Under.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(180f, 56f));
            Under.OnClick.AddListener(() => UnderClicks++);
            Keys = new GameObject(Host.World, "Keys").AddComponent<KeyCounter>();
        });
        Host.LoadScene(SceneName);
        Host.Step();
    }

    /// <summary>Counts, in a scene object's Update, the presses it sees of the keys a modal takes.</summary>
    public sealed class KeyCounter : Behaviour
    {
        public int Back, Escape, Enter, Touches;

        protected override void Update()
        {
            if (Input.BackPressed) Back++;
            if (Input.GetKeyDown(Key.Escape)) Escape++;
            if (Input.GetKeyDown(Key.Enter)) Enter++;
            Touches += Input.TouchCount;
        }
    }
}
