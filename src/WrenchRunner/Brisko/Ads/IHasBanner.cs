/*
 * Marks the adapters AdsManager can choose from for banners.
 */
namespace WrenchRunner.BriskoSdk;

public interface IHasBanner
{
    void ShowBanner();

    void HideBanner();
}
