/*
 * Checks ExpendDialog, which asks for materials, prices what is missing in bills and runs onYes
 * once everything is paid. Open fills the warehouse with the same counts it shows in the dialog,
 * then the tests press OK and compare stock, bills, message boxes and store pages. A purchase with
 * bills needs two presses, and the stock is looked at again on the second. The later tests cover
 * the row strip, the shortened numbers and the hint button of ExpendItem.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;

namespace Zorvat.Tests.Dialogs;

public sealed class ExpendDialogTests : IDisposable
{
    private readonly DialogScope _s = new();
    private int _yes;

    public void Dispose()
    {
        // Some tests switch the language, so it is put back first, while the host is still alive.
        LanguageMgr.Instance.CurLanguage = LanguageMgr.Language.SimplifiedChinese;
        _s.Dispose();
    }

    private ExpendDialog Open(params (int id, int need, int have)[] rows)
    {
        var d = _s.Open<ExpendDialog>(_s.Gui.expendDialogTemplate);
        d.onYes = () => _yes++;
        var items = new Dictionary<int, (int need, int have)>();
        foreach (var (id, need, have) in rows)
        {
            items[id] = (need, have);
            // Overwrites the real stock with the count shown, so that OK pays from the same
            // numbers the rows display.
            _s.Wh.products[id] = have;
        }
        d.Init("仓库扩建", "扩建所需材料不足，是否补足材料扩建？", "扩建", items, false);
        return d;
    }

    private static int Held(int id) => Warehouse.Instance.GetCount(id);

    // Bricks and glass cost 2.5 bills a unit: each shortfall is rounded up on its own.
    [Theory]
    [InlineData(201, 1, 202, 3, 11)]
    [InlineData(201, 2, 202, 2, 10)]
    [InlineData(101, 1, 303, 1, 5)]
    public void Shortfalls_are_priced_row_by_row_rounded_up(int a, int shortA, int b, int shortB, int price)
    {
        // Each row needs 5 and holds 5 less its shortfall. First case: 1 short costs 2.5, rounded
        // to 3, and 3 short cost 7.5, rounded to 8, together 11; rounding the sum of 10 would hide
        // the difference.
        var d = Open((a, 5, 5 - shortA), (b, 5, 5 - shortB));
        Assert.Equal(price, d.bills);
        Assert.Equal(price.ToString(), d.buttonText.Value);
        Assert.True(d.buttonIcon.GameObject.ActiveSelf);
        Assert.Equal(new Dictionary<int, int> { [a] = shortA, [b] = shortB }, d.exchangeItems);
    }

    [Fact]
    public void Shortfalls_bought_with_bills_take_two_presses_then_pay_and_run_the_action_once()
    {
        _s.Bills = 20;
        var d = Open((201, 4, 3), (202, 4, 4));

        d.OK();
        Assert.True(d.risingText.GameObject.ActiveSelf);
        // The first press only shows the rising text; bills, stock and callback are untouched.
        Assert.Equal((20, 3, 0), (Held(12), Held(201), _yes));

        d.OK();
        _s.Step();
        // One missing unit costs 3 bills, so 20 becomes 17. Item 201 goes 3 + 1 bought - 4 used =
        // 0, and 202 goes 4 - 4 = 0.
        Assert.Equal((17, 0, 0, 1), (Held(12), Held(201), Held(202), _yes));
        Assert.False(d.GameObject.ActiveSelf);
        Assert.Empty(_s.Messages);
    }

    [Fact]
    public void Bills_spent_after_opening_leave_everything_as_it_was_and_offer_the_store()
    {
        _s.Bills = 20;
        var d = Open((201, 4, 3));
        d.OK();
        // The price is 3, so the purchase that was affordable at the first press no longer is at
        // the second.
        _s.Bills = 2;
        d.OK();
        _s.Step();

        Assert.Equal((2, 3, 0), (Held(12), Held(201), _yes));
        Assert.False(d.GameObject.ActiveSelf);
        var box = Assert.Single(_s.Messages);
        Assert.Equal("绿钞不足", box.title.Value);
        box.OK();
        // Page 2 is where bills are sold.
        Assert.Equal(new[] { 2 }, _s.OpenStorePages());
    }

    [Fact]
    public void Bills_short_from_the_start_offer_the_store_on_the_second_press()
    {
        _s.Bills = 1;
        var d = Open((201, 4, 3));
        // One bill against a price of 3 is already known to be too little when Init returns, yet
        // the box waits for the second press.
        Assert.True(d.willGotoStore);
        d.OK();
        Assert.Empty(_s.Messages);
        d.OK();
        _s.Step();
        Assert.Equal((1, 3, 0), (Held(12), Held(201), _yes));
        Assert.Single(_s.Messages);
    }

    [Fact]
    public void Everything_held_pays_on_the_first_press()
    {
        var d = Open((201, 2, 5), (301, 1, 1));
        Assert.Equal("扩建", d.buttonText.Value);
        Assert.False(d.buttonIcon.GameObject.ActiveSelf);
        d.OK();
        // With nothing missing there is no price to confirm: 5 - 2 = 3 and 1 - 1 = 0 after a
        // single press.
        Assert.Equal((3, 0, 1), (Held(201), Held(301), _yes));
    }

    [Theory]
    [InlineData(30, 20, true, 10)]
    [InlineData(10, 20, false, 10)]
    public void The_bill_price_form_pays_or_opens_the_bills_page(int held, int price, bool pays, int left)
    {
        _s.Bills = held;
        var d = _s.Open<ExpendDialog>(_s.Gui.expendDialogTemplate);
        d.onYes = () => _yes++;
        d.Init("生产扩建", "扩建", price);
        Assert.Equal(pays ? "扩建" : "跳转", d.buttonText.Value);
        d.OK();
        _s.Step();
        // 30 - 20 leaves 10; with only 10 held nothing is taken, and the button leads straight to
        // the store.
        Assert.Equal((pays ? 1 : 0, left), (_yes, Held(12)));
        Assert.Equal(pays ? Array.Empty<int>() : new[] { 2 }, _s.OpenStorePages());
        Assert.False(d.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0f)]
    [InlineData(5, 0f)]
    public void A_short_strip_is_centred_and_a_long_one_starts_at_the_left(int rows, float pivotX)
    {
        // The list has five ids, so a case can ask for five rows at most.
        var d = Open(Enumerable.Range(0, rows).Select(i => (new[] { 101, 102, 103, 201, 202 }[i], 1, 1)).ToArray());
        // Two rows keep the pivot in the middle; from three on it moves to the left edge.
        Assert.Equal(new Vector2(pivotX, 0.5f), d.content.Pivot);
        Assert.Equal(rows, d.content.ChildCount);
    }

    // language, held, needed, shown
    [Theory]
    [InlineData(LanguageMgr.Language.English, 15000, 20, "15K/20")]
    [InlineData(LanguageMgr.Language.English, 10000, 20, "10000/20")]
    [InlineData(LanguageMgr.Language.English, 10000001, 20, "10M/20")]
    [InlineData(LanguageMgr.Language.SimplifiedChinese, 12345, 20, "1万/20")]
    [InlineData(LanguageMgr.Language.English, 5, 20, "<color=#FF0000>5</color>/20")]
    public void Held_counts_are_shortened(LanguageMgr.Language lang, int held, int need, string shown)
    {
        LanguageMgr.Instance.CurLanguage = lang;
        var d = Open((101, need, held));
        // Exactly 10000 is still written out in full, and fractions are dropped: 12345 becomes 1万.
        // A count below the need is wrapped in red.
        Assert.Equal(shown, d.content.GetChild(0).GameObject.GetComponent<ExpendItem>()!.numInfo.Value);
    }

    // Billions read "G" beside K and M; the tasks' own texts keep their "B".
    [Theory]
    [InlineData(LanguageMgr.Language.English, 2_500_000_000L, "2G")]
    [InlineData(LanguageMgr.Language.English, 1_000_000_000L, "1000M")]
    [InlineData(LanguageMgr.Language.Japanese, 7_000_000_001L, "7G")]
    [InlineData(LanguageMgr.Language.SimplifiedChinese, 2_500_000_000L, "25亿")]
    public void Billions_of_a_held_count_read_G(LanguageMgr.Language lang, long held, string shown)
    {
        LanguageMgr.Instance.CurLanguage = lang;
        // Called directly because 2,500,000,000 does not fit the int counts that Open takes.
        // Exactly one billion still reads in M, and 2.5 billion is cut down to 2G, not rounded.
        Assert.Equal(shown, ExpendItem.NumToStr(held));
    }

    [Fact]
    public void A_text_longer_than_the_limit_shows_only_the_need()
    {
        // "15K/20" has six characters, one over this limit, so the held part is dropped.
        ConfigMgr.Instance.constants.mDataMap["ExpendItemNumStrLimit"].intValue = 5;
        LanguageMgr.Instance.CurLanguage = LanguageMgr.Language.English;
        var d = Open((101, 20, 15000));
        Assert.Equal("20", d.content.GetChild(0).GameObject.GetComponent<ExpendItem>()!.numInfo.Value);
    }

    [Fact]
    public void Only_short_building_materials_get_the_hint_button_and_it_pulses()
    {
        // 101 is a building material that is short, 120101 is short but of another kind, and 201
        // is fully held.
        var d = Open((101, 3, 1), (120101, 3, 1), (201, 1, 1));
        var rows = Enumerable.Range(0, 3).Select(i => d.content.GetChild(i).GameObject.GetComponent<ExpendItem>()!).ToList();
        Assert.Equal(new[] { true, false, false }, rows.Select(r => r.hint.ActiveSelf));

        _s.Run(1.1);
        Assert.NotEqual(Vector3.One, rows[0].hint.Transform.LocalScale);

        rows[0].OnShowHint();
        _s.Step();
        // Single also demands that exactly one hint is visible.
        var hint = GameObject.FindObjectsOfType<ExpendHint>().Single(h => h.GameObject.ActiveInHierarchy);
        Assert.Equal("<color=#FF0000>锯子</color>：农场扩建的材料，可以通过以下途径获得。", hint.desc.Value);
    }
}
