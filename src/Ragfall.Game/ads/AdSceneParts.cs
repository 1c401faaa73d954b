using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// The advertising and consent pieces of the game scene, under one root object kept across scene
/// loads: the ads facade, the consent flow with its loading overlay, the app-open ads, and the
/// screens the stand-ins draw through (house ads, the consent form, the update notice). The first
/// scene builds them; in a reloaded scene the new facade finds the first one alive, removes itself,
/// and nothing else is built again.
/// </summary>
public static class AdSceneParts
{
    public const string RootName = "Advertising";

    /// <summary>Builds the pieces when the scene runs with the desktop services and asks for ads and consent.</summary>
    public static AdsAdapter? Build(Runtime runtime, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(services);
        if (services.Desktop is not { } desktop || !services.AdsAndConsent)
        {
            runtime.Log.Debug("ads: this scene runs without ads and the consent flow");
            return null;
        }
        return Build(runtime, desktop, services.Analytics);
    }

    /// <summary>Builds the pieces; returns the facade in charge (the first scene's).</summary>
    public static AdsAdapter Build(Runtime runtime, DesktopServices desktop, IAnalytics analytics)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(desktop);
        ArgumentNullException.ThrowIfNull(analytics);

        var root = new SceneObject(runtime, RootName);
        var facade = new SceneObject(runtime, nameof(AdsAdapter), root.Transform).AddComponent(new AdsAdapter(AdsServices.From(desktop, analytics))
        {
            canvas_GDPR = r => AdConsentCanvas.Build(r, desktop.Ads),
        });
        if (AdsAdapter.Instance != facade)
        {
            // A reloaded scene: the kept root has everything; this one has only the facade's empty place.
            runtime.DestroyImmediate(root);
            return AdsAdapter.Instance ?? throw new InvalidOperationException("the ads facade removed itself but none is in charge");
        }

        ServiceClockDriver.Ensure(runtime, desktop.Clock);
        var canvas = OverlayCanvas.Create(runtime, "AdCanvas", root.Transform, OverlayLayers.Banner);
        desktop.AdStage.Attach(HouseAdScreens.Build(canvas));
        desktop.Consent.AttachPresenter(ConsentFormScreen.Build(canvas));
        desktop.StoreUpdate.AttachPresenter(UpdateNoticeScreen.Build(canvas));
        var loading = LoadingOverlay.Build(canvas.Transform);

        new SceneObject(runtime, nameof(AppOpenAdManager), root.Transform).AddComponent(new AppOpenAdManager(desktop.AppOpenAds));
        new SceneObject(runtime, nameof(CMPManager), root.Transform).AddComponent(new CMPManager(analytics, desktop.Consent) { panelLoad = loading });
        return facade;
    }
}
