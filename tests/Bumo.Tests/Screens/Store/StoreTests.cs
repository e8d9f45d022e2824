/*
 * Checks the store's two tabs, its purchases and its pictures against a running service. Each test
 * registers an account of its own, opens the store from the menu and uses WaitRows with a
 * condition on the rows, since a tab's goods arrive with a reply. Purchases are judged from three
 * sides: the form and account on the client, the requests in the log through Sent, and the stored
 * ownership through Owned. Changes to the goods on offer are written to the database before the
 * store opens.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using OrvFramework.Tests.Screens.Account;

namespace OrvFramework.Tests.Screens.Store;

/// <summary>The store against the real service, reached from the main menu's store tile: a new account holds 100 points.</summary>
public sealed class StoreTests
{
    [Fact]
    public void The_tile_opens_eight_of_the_twelve_real_goods_with_pictures_and_the_tabs_switch_kinds()
    {
        using var app = Registered("13800000161");
        // Registration logs an error of its own; the store's are counted from here.
        var from = app.Ui.LogCount;
        var store = OpenFromMenu(app);
        Assert.Equal("100", store.TextOf("TxtScore"));
        WaitRows(app, store, rows => rows.Length == UIStoreForm.MaxGoods);
        // The service has 12 goods of this kind, so the shorter list above comes from the limit
        // MaxGoods and not from a lack of goods.
        Assert.Equal(12, CargoCount(app, CargoType.Real));
        var first = Rows(store)[0];
        Assert.Equal("Bumo 专业鼓棒", first.TextOf("TxtName"));
        Assert.Equal("300", first.TextOf("TxtPrice"));
        Assert.False(first.GoOwned!.ActiveSelf);
        // The picture shows only once it is there; until then the frame's placeholder does.
        Assert.True(app.App.Driver.StepUntil(() => Rows(store).All(r => r.ImgGoods!.SceneObject.ActiveSelf && r.ImgGoods.Sprite is not null), 10), app.App.LogText);
        Assert.Equal(256, Rows(store)[0].ImgGoods!.Sprite!.Rect.Width);

        app.Ui.Click(store, "BtnUnreal");
        // The first id is checked along with the number, so the wait ends only when the rows
        // belong to the other kind. Going back to the first tab is awaited in the same way with id
        // 1.
        WaitRows(app, store, rows => rows.Length == 6 && rows[0].item.CargoId == 11);
        Assert.Equal(GoodsType.Unreal, store.CurrType);
        Assert.True(store.GoUnreal!.ActiveSelf);
        Assert.False(store.GoReal!.ActiveSelf);
        app.Ui.Click(store, "BtnReal");
        WaitRows(app, store, rows => rows.Length == UIStoreForm.MaxGoods && rows[0].item.CargoId == 1);
        Assert.True(store.GoReal!.ActiveSelf);
        Assert.DoesNotContain(app.App.Engine.Log.Entries.Skip(from), e => e.Level == Stage.LogLevel.Error);
    }

    [Fact]
    public void A_kind_without_goods_shows_its_empty_state_instead_of_the_other_kinds_rows()
    {
        using var app = Registered("13800000162");
        using (var scope = app.Service.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<ServiceDb>();
            // Home items that point to a cargo are unlinked first, so none still refers to the
            // rows deleted next. Both statements run at once and need no SaveChanges.
            db.HomeItems.Where(h => h.CargoId != null).ExecuteUpdate(u => u.SetProperty(h => h.CargoId, (int?)null));
            db.Cargos.Where(c => c.Type == CargoType.Unreal).ExecuteDelete();
        }
        var store = OpenFromMenu(app);
        WaitRows(app, store, rows => rows.Length == UIStoreForm.MaxGoods);
        Assert.False(store.GoEmpty!.ActiveSelf);

        app.Ui.Click(store, "BtnUnreal");
        // The empty state marks the arrival of the reply; until then the other kind's rows may
        // still be listed.
        Assert.True(app.App.Driver.StepUntil(() => store.GoEmpty.ActiveSelf, 10), app.App.LogText);
        app.App.Step();
        Assert.Empty(Rows(store));
        Assert.Equal("暂无商品", store.TextOf("TxtEmpty"));

        app.Ui.Click(store, "BtnReal");
        WaitRows(app, store, rows => rows.Length == UIStoreForm.MaxGoods);
        // Goods coming back must also hide the empty state, not only fill the list.
        Assert.False(store.GoEmpty.ActiveSelf);
    }

    [Fact]
    public void Exactly_enough_points_buy_and_the_points_and_owned_mark_follow_the_reply_while_owned_or_unaffordable_goods_send_nothing()
    {
        using var app = Registered("13800000163");
        var store = OpenFromMenu(app);
        WaitRows(app, store, rows => rows.Length == UIStoreForm.MaxGoods);
        app.Ui.Click(store, "BtnUnreal");
        WaitRows(app, store, rows => rows.Length == 6 && rows[0].item.CargoId == 11);
        var starry = Rows(store)[0];
        // Guards the case under test: the price equals the 100 points of a new account, so the
        // purchase leaves exactly 0.
        Assert.Equal(100, starry.item.CargoPrice);

        ClickRow(app, starry);
        app.WaitTip("购买成功!");
        Assert.Equal(0, GameEntry.Data.User.AccountEntity.Score);
        Assert.Equal("0", store.TextOf("TxtScore"));
        // The mark appears on the row that was clicked, the same object as before the purchase.
        Assert.True(starry.GoOwned!.ActiveSelf);
        Assert.Equal([11], Owned(app));
        // One request is the base for the checks below, where the number must stay at one.
        Assert.Single(Sent(app));

        app.App.StepSeconds(2);
        ClickRow(app, starry);
        app.WaitTip("已拥有");
        app.App.StepSeconds(2);
        // The second row is not owned, but the balance is now 0, so it is turned down for lack of
        // points.
        ClickRow(app, Rows(store)[1]);
        app.WaitTip("学分不足");
        // Leaves time for a request sent by mistake to reach the log before it is counted.
        app.App.StepSeconds(0.5);
        Assert.Single(Sent(app));
        Assert.Equal([11], Owned(app));
    }

    [Fact]
    public void A_refused_purchase_shows_the_system_code_text_and_keeps_the_points()
    {
        using var app = Registered("13800000164");
        var store = OpenFromMenu(app);
        WaitRows(app, store, rows => rows.Length > 0);
        // No row offers id 999, so the handler is called directly. The request goes out and the
        // refusal comes from the service as a system code.
        store.OnGoodsClick(999);
        app.WaitTip(GameEntry.Data.Sys.GetSysCodeContent(SysCodes.CargoNotFound));
        // Also checks the wording itself, since the line above only compares the tip with the same
        // table it is taken from.
        Assert.Equal("商品不存在", app.TipText());
        Assert.Equal(100, GameEntry.Data.User.AccountEntity.Score);
        Assert.Equal("100", store.TextOf("TxtScore"));
    }

    [Fact]
    public void A_picture_that_cannot_be_had_leaves_the_placeholder()
    {
        using var app = Registered("13800000165");
        var store = OpenFromMenu(app);
        WaitRows(app, store, rows => rows.Length > 0);
        var row = Rows(store)[0];
        var cargo = row.item;
        cargo.CargoName = "missing-picture";
        cargo.CargoImg = app.Service.BaseUrl.TrimEnd('/') + "/media/thumb/no-such-picture.jpg";
        // Init runs again on a row that is already in use, so a picture shown earlier must give
        // way as well.
        row.Init(cargo, null);
        // Nothing signals the failed download to the test, so it simply lets two seconds pass.
        app.App.StepSeconds(2);
        Assert.False(row.ImgGoods!.SceneObject.ActiveSelf);
        // ActiveInHierarchy also requires the parents to be active, so the placeholder is really
        // on show. Single fails if the row has none or more than one.
        Assert.True(row.GetComponentsInChildren<Stage.Transform>().Single(t => t.SceneObject.Name == "Placeholder").SceneObject.ActiveInHierarchy);
    }

    private static AccountApp Registered(string mobile)
    {
        // Ownership passes to the caller, which disposes the app with using.
        var app = new AccountApp();
        app.Register(mobile, "secret1");
        app.App.StepSeconds(1.5);
        return app;
    }

    private static UIStoreForm OpenFromMenu(AccountApp app)
    {
        var main = app.Ui.Open<UIMainForm>(UIFormId.UIMain);
        app.Ui.Click(main, "BtnStore");
        return app.Ui.WaitOpen<UIStoreForm>(UIFormId.UIStore);
    }

    private static UIGoodsItem[] Rows(UIStoreForm store) =>
        store.Container!.SceneObject.GetComponentsInChildren<UIGoodsItem>().ToArray();

    private static void WaitRows(AccountApp app, UIStoreForm store, Func<UIGoodsItem[], bool> done)
    {
        // The rows are collected anew for each check, so the condition sees rows that were added
        // or replaced meanwhile. The extra frame comes after it holds.
        Assert.True(app.App.Driver.StepUntil(() => done(Rows(store)), 10), $"rows: {Rows(store).Length}\n" + app.App.LogText);
        app.App.Step();
    }

    private static void ClickRow(AccountApp app, UIGoodsItem row)
    {
        // Clicks the first button below the row through the event system, so a covered or disabled
        // button fails with the reported problem.
        Assert.True(Stage.Testing.Interaction.Click(row.SceneObject.GetComponentInChildren<Stage.UI.Button>()!.SceneObject, out var problem), problem);
        app.App.Step();
    }

    /// <summary>
    /// Looks at the client's log of sent messages and keeps those naming the purchase call, so a
    /// refused purchase counts as well as a successful one.
    /// </summary>
    private static string[] Sent(AccountApp app) => app.Ui.Lines("发送消息").Where(l => l.Contains(StoreBuyProto.Api, StringComparison.Ordinal)).ToArray();

    private static int CargoCount(AccountApp app, CargoType type)
    {
        using var scope = app.Service.Services.CreateScope();
        return scope.ServiceProvider.GetRequiredService<ServiceDb>().Cargos.Count(c => c.Type == type);
    }

    /// <summary>
    /// Reads the stored ownership in a new scope on each call, so the result does not depend on the
    /// client's own data or on entities loaded earlier.
    /// </summary>
    private static int[] Owned(AccountApp app)
    {
        using var scope = app.Service.Services.CreateScope();
        var id = GameEntry.Data.User.AccountId;
        return scope.ServiceProvider.GetRequiredService<ServiceDb>().OwnedCargos.AsNoTracking().Where(o => o.AccountId == id).Select(o => o.CargoId).ToArray();
    }
}

/// <summary>
/// Gives rows the TextOf that ScreenRig offers for forms only; the type of the receiver decides
/// which one is called.
/// </summary>
file static class RowText
{
    /// <summary>
    /// Inactive texts are included, and First throws when the row has no text of that name.
    /// </summary>
    public static string TextOf(this UIGoodsItem row, string name) =>
        row.GetComponentsInChildren<Stage.UI.Text>(includeInactive: true).First(t => t.SceneObject.Name == name).Content;
}
