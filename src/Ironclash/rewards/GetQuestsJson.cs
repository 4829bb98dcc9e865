using Ironclash.Profile;

namespace Ironclash.Rewards;

/// <summary>Fetches today's quest list into the profile each time its object (the quest panel) is enabled.</summary>
public sealed class GetQuestsJson : Component
{
    public const int Attempts = 3;
    private static readonly Wait AfterFetch = Wait.Seconds(3f);

    public int count;

    /// <summary>Requests sent by this component, for the panel's tests and diagnostics.</summary>
    public int Sent { get; private set; }

    /// <summary>True from the enable until the task has ended.</summary>
    public bool Running { get; private set; }

    /// <summary>Raised after a list was filled into the profile.</summary>
    public event Action? Filled;

    protected override void OnEnable() => StartTask(GetQuests());

    // the task ends with the panel
    protected override void OnDisable() => Running = false;

    public IEnumerator<Wait> GetQuests()
    {
        Running = true;
        count = 0;
        var api = Engine.TryService<GameServerApi>();
        while (api is not null)
        {
            var request = api.GetQuests();
            Sent++;
            yield return request;
            if (request.StatusCode == 200)
            {
                // a list that does not fill ends the task here, like every record fill
                if (!DataBasePlayer.dbplayer.FillFromJson(request.Body)) { Running = false; yield break; }
                Filled?.Invoke();
                break;
            }
            count++;
            if (count >= Attempts) { break; }
        }
        yield return AfterFetch;
        Running = false;
    }
}
