/*
 * Shows the player's achievements as a list of entries cloned from one template. Show starts
 * Refresh, which hands its request three callbacks: a normal reply rebuilds the list, a refusal
 * empties it and shows the message, and an unreadable reply empties it and schedules Refresh again
 * through the pacer that Update ticks. After a paid claim AchievementItem calls Show, which loads
 * everything anew.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Progression;

/// <summary>The player's achievements as the server keeps them, loaded at every opening and after every claim.</summary>
public sealed class AchievementsScreen : Singleton<AchievementsScreen>, IHidesCarModel
{
    internal AchievementsScreenLayout.View view = null!;

    private readonly RetryPacer _retry = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        view.Item.SetActive(false);
        view.BackBtn.OnClick.AddListener(OnBack);
    }

    public override Button EscapeButton => view.BackBtn;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        Refresh();
        Services.Event("AchievementsShow");
    }

    public void Refresh()
    {
        // This request replaces any retry still waiting, which would otherwise load the list a
        // second time.
        _retry.Cancel();
        ServerManager.Instance.Send(ActionTable.GetAchievements, [], AchievementRefreshed, Refused, Unreadable);
    }

    public void AchievementRefreshed(AchievementResult reply)
    {
        _retry.Readable();
        Clear(view.Content);
        foreach (var achievement in reply.achievements ?? [])
        {
            if (achievement == null)
                continue;
            var entry = Node.Clone(view.Item, view.Content);
            // Switched on before Set, because Set writes to parts that AchievementItem looks up
            // only in OnCreate.
            entry.SetActive(true);
            entry.Require<AchievementItem>().Set(achievement);
        }
    }

    private void Refused(AchievementResult reply)
    {
        _retry.Readable();
        Clear(view.Content);
        ServerManager.ShowRefusal(reply.Message);
    }

    // The list is left empty, and asked for again after a growing pause.
    private void Unreadable()
    {
        Clear(view.Content);
        _retry.Schedule(Refresh);
    }

    protected override void Update(float dt) => _retry.Tick(dt);

    public void OnBack() => Back();
}
