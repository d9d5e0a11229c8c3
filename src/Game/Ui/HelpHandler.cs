using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The help screen the cards' help buttons open: one help card per kind, and a button that closes it.</summary>
public sealed class HelpHandler : Behaviour
{
    private HelpCard[] _helpCards = [];

    /// <summary>Every help card (level data).</summary>
    public HelpCard[] HelpCards
    {
        get => _helpCards;
        set => _helpCards = value ?? [];
    }

    /// <summary>Closes the screen (level data); a key can click it.</summary>
    public Button? QuitButton { get; set; }

    protected override void Awake()
    {
        QuitButton?.OnClick.AddListener(OnQuitButton);
        GameObject.SetActive(false);
    }

    /// <summary>Shows the screen with the first card of <paramref name="cardName"/> (no card when none matches).</summary>
    public void ActivateCard(string cardName)
    {
        foreach (var card in _helpCards) card.GameObject.SetActive(false);
        GameObject.SetActive(true);
        foreach (var card in _helpCards)
        {
            if (!card.IsName(cardName)) continue;
            card.GameObject.SetActive(true);
            return;
        }
    }

    private void OnQuitButton()
    {
        AudioManager.Instance.PlayPressSfx();
        GameObject.SetActive(false);
    }
}
