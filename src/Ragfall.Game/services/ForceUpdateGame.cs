using System.Collections;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// When its scene starts, asks the store about the installed version and then for the immediate
/// update flow. The store decides what the player sees; the game neither tests the answer nor
/// reacts to the outcome, and play goes on underneath whenever the store shows nothing.
/// </summary>
public sealed class ForceUpdateGame : Behaviour
{
    private readonly LocalStoreUpdate _store;

    public ForceUpdateGame(LocalStoreUpdate store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>The store's update manager; set when the component starts.</summary>
    public LocalStoreUpdate? appUpdateManager { get; private set; }

    protected override void Awake() => ServiceClockDriver.Ensure(Runtime, _store.Clock);

    protected override void Start()
    {
        appUpdateManager = _store;
        StartRoutine(CheckForUpdate());
    }

    private IEnumerator CheckForUpdate()
    {
        var request = appUpdateManager!.RequestAppUpdateInfo();
        yield return new WaitUntil(() => request.IsDone);
        if (!request.IsSuccessful) yield break;
        // The availability is not looked at: the store refuses the flow when there is nothing to install.
        var info = request.Result!;
        StartRoutine(StartImmediateUpdate(info, AppUpdateOptions.Immediate(allowAssetPackDeletion: false)));
    }

    private IEnumerator StartImmediateUpdate(AppUpdateInfo appUpdateInfo, AppUpdateOptions appUpdateOptions)
    {
        var update = appUpdateManager!.StartUpdate(appUpdateInfo, appUpdateOptions);
        yield return new WaitUntil(() => update.IsDone);
    }
}
