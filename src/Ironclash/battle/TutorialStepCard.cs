using System.Globalization;

namespace Ironclash.Battle;

/// <summary>
/// The tutorial's prompt card: shows "STEP n / 4" beside the instruction, and the picture of the
/// special-shot buttons on the abilities step, so a first-time player sees what the text talks about.
/// </summary>
public sealed class TutorialStepCard : Component
{
    public const int TaughtSteps = 4;
    public const int AbilitiesStep = 4;

    public TutorialManager? manager;
    public Text stepLabel = null!;
    public GameObject? abilities;
    public GameObject? card;

    /// <summary>Follows the manager's steps from its first one on.</summary>
    public void Follow(TutorialManager tutorial)
    {
        if (manager is not null) { manager.StepChanged -= Show; }
        manager = tutorial;
        manager.StepChanged += Show;
    }

    protected override void OnDestroy()
    {
        if (manager is not null) { manager.StepChanged -= Show; }
    }

    private void Show(int step)
    {
        if (step > TaughtSteps)
        {
            card?.SetActive(false);
            return;
        }
        string counter = step.ToString(CultureInfo.InvariantCulture) + " / " + TaughtSteps.ToString(CultureInfo.InvariantCulture);
        var loc = Engine.TryService<Localization>();
        if (loc is null) { stepLabel.Value = counter; }
        else
        {
            loc.GetLocalizedString("Texts", "_tutorial_step", counter).Completed += done =>
            {
                if (!stepLabel.IsDestroyed) { stepLabel.Value = done.Result; }
            };
        }
        abilities?.SetActive(step == AbilitiesStep);
    }
}
