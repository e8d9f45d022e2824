/*
 * Holds template names as plain strings, which the compiler cannot check: a value must change
 * together with its template's name, while the constant, which lacks the value's "UI" prefix, can
 * stay.
 */
namespace OrvFramework;

/// <summary>List-item template names, loaded from the <c>UIItem</c> resource folder.</summary>
public static class UIItemId
{
    public const string EquipItem = "UIEquipItem";
    public const string RankingItem = "UIRankingItem";
    public const string GameItem = "UIGameItem";
    public const string WorkItem = "UIWorkItem";
    public const string RoleItem = "UIRoleItem";
    public const string BgItem = "UIBgItem";
    public const string GoodsItem = "UIGoodsItem";
    public const string MusicItem = "UIMusicItem";
    public const string PageItem = "UIPageItem";
    public const string StatisticsItem = "UIStatisticsItem";
}
