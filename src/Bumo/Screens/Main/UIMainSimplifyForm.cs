namespace OrvFramework;

/// <summary>The simplified main menu: every list screen by its form id, the rhythm game on "BtnVideo", no home customisation.</summary>
public sealed class UIMainSimplifyForm : UIMainFormBase
{
    protected override void Route(string name)
    {
        switch (name)
        {
            case "BtnRanking": Open(UIFormId.UIRanking); break;
            case "BtnVideo": StartRhythmGame(); break;
            case "BtnGrowthProcess": Open(UIFormId.UIGrowthProcess); break;
            case "BtnWork": Open(UIFormId.UIWork); break;
            case "BtnMetronome": Open(UIFormId.UIMetronome); break;
            case "BtnUser": Open(UIFormId.UIUserInfo); break;
            case "BtnStore": Open(UIFormId.UIStore); break;
            case "BtnCourse": Open(UIFormId.UICourse); break;
            case "BtnStatistics": Open(UIFormId.UIStatistics); break;
            case "BtnBluetooth": Open(UIFormId.UIBluetooth); break;
        }
    }
}
