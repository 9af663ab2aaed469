/*
 * Pins the stored JSON of the save records, so that a renamed, reordered or re-defaulted member
 * fails here before it can make existing saves unreadable. The table of fresh records feeds a
 * theory that writes each one, reads it back and also reads an empty object. The remaining tests
 * cover what fresh records cannot show: the UTF-8 writer reused over one stream, pairs and maps
 * with content, missing or unknown members, and times with an offset. Records go through SaveJson
 * by their runtime type, and expected texts are compared whole or by the fragment that matters.
 */
using Xunit;
using Zorvat.Core;

namespace Zorvat.Tests.Save;

/// <summary>The JSON form of the stored records: member names, order and defaults are the stored format.</summary>
public class SaveRecordTests
{
    /// <summary>
    /// The default DateTime as JSON, with its quotes included so it can be joined straight into the
    /// expected texts. Its kind is unspecified, so no offset follows the seconds.
    /// </summary>
    private const string D = "\"0001-01-01T00:00:00\"";

    /// <summary>
    /// One row per record type with the exact text of a newly constructed instance. The comparison
    /// is of whole strings, so member order counts as much as names and values. Some lists start
    /// empty and others null (Railway.trains, Train.carriages), and that difference is part of the
    /// format. A member added to a record needs its row changed too.
    /// </summary>
    public static TheoryData<Type, string> Fresh => new()
    {
        { typeof(Saveables.LogBuffers), "{\"putLogs\":[],\"outLogs\":[]}" },
        { typeof(Saveables.LogBuffer), "{\"id\":0,\"count\":0}" },
        { typeof(Saveables.Game), "{\"portraitID\":0,\"playerName\":null,\"level\":0,\"marketLevel\":0,\"musicEnabled\":false," +
            "\"audioEnabled\":false,\"lastActiveTime\":" + D + ",\"markedRedPointNames\":null,\"lastGameDuration\":0,\"nameChosen\":false}" },
        { typeof(Saveables.Warehouse), "{\"level\":0,\"posX\":0,\"posY\":0,\"flip\":false,\"items\":[]}" },
        { typeof(Saveables.CheckOutInfos), "{\"infos\":[]}" },
        { typeof(Saveables.CheckOutInfo), "{\"id\":0,\"count\":0}" },
        { typeof(Saveables.TruckOrders), "{\"orders\":[],\"curOrder\":null,\"stationCenterUnlock\":false}" },
        { typeof(Saveables.TruckOrder), "{\"rank\":0,\"goods\":[],\"coin\":0,\"exp\":0,\"giftBox\":0,\"hasGetReward\":false," +
            "\"deleted\":false,\"deliveryTime\":" + D + ",\"deleteTime\":" + D + "}" },
        { typeof(Saveables.TruckOrderGoods), "{\"id\":0,\"num\":0}" },
        { typeof(Saveables.Railway), "{\"trains\":null}" },
        { typeof(Saveables.Train), "{\"carriages\":null,\"state\":0,\"lastStateTime\":0,\"line\":0}" },
        { typeof(Saveables.Carriage), "{\"id\":0,\"count\":0,\"full\":false}" },
        { typeof(Saveables.Tutorial), "{\"lastLevel\":0,\"lastStepSN\":0,\"lastSubStepSN\":0}" },
        { typeof(Saveables.Store), "{\"records\":[],\"rewards\":[]}" },
        { typeof(Saveables.StoreRecord), "{\"id\":0,\"count\":0,\"time\":" + D + "}" },
        { typeof(Saveables.StoreReward), "{\"id\":0,\"count\":0}" },
        { typeof(Saveables.LockedBlocks), "{\"blocks\":[]}" },
        { typeof(Saveables.LockedBlock), "{\"posX\":0,\"posY\":0,\"state\":0,\"time\":" + D + "}" },
        { typeof(Saveables.Farmlands), "{\"farmlands\":[]}" },
        { typeof(Saveables.Farmland), "{\"id\":0,\"posX\":0,\"posY\":0,\"flip\":false,\"time\":" + D + ",\"kept\":false}" },
        { typeof(Saveables.Workshops), "{\"workshops\":[]}" },
        { typeof(Saveables.Workshop), "{\"id\":0,\"posX\":0,\"posY\":0,\"flip\":false,\"readys\":[],\"steps\":[],\"stepCount\":0,\"time\":" + D + ",\"buildTime\":-2.1474836E+09,\"kept\":false}" },
        { typeof(Saveables.ReadyStep), "{\"products\":[]}" },
        { typeof(Saveables.WorkStep), "{\"id\":0,\"time\":0}" },
        { typeof(Saveables.Streetscapes), "{\"streetscapes\":[]}" },
        { typeof(Saveables.Streetscape), "{\"id\":0,\"posX\":0,\"posY\":0,\"flip\":false,\"kept\":false}" },
        { typeof(Saveables.Shelfs), "{\"shelfs\":[],\"checkstands\":[],\"hands\":[],\"offline\":[]}" },
        { typeof(Saveables.Shelf), "{\"id\":0,\"posX\":0,\"posY\":0,\"flip\":false,\"productId\":0,\"productNum\":0,\"kept\":false}" },
        { typeof(Saveables.Checkstand), "{\"id\":0,\"posX\":0,\"posY\":0,\"flip\":false,\"kept\":false}" },
        { typeof(Saveables.Decorations), "{\"decorations\":[]}" },
        { typeof(Saveables.Decoration), "{\"id\":0,\"posX\":0,\"posY\":0,\"flip\":false,\"kept\":false}" },
        { typeof(Saveables.Tiles), "{\"floors\":[]}" },
        { typeof(Saveables.Floor), "{\"posX\":0,\"posY\":0,\"id\":0}" },
        { typeof(Saveables.Walls), "{\"wallpapers\":[],\"hangings\":[]}" },
        { typeof(Saveables.Wallpaper), "{\"posX\":0,\"posY\":0,\"id\":0}" },
        { typeof(Saveables.Hanging), "{\"posX\":0,\"posY\":0,\"id\":0}" },
        { typeof(Saveables.TaskItems), "{\"datas\":[],\"dailyGiftGot\":[],\"countStore\":{},\"dailyCountStore\":{}," +
            "\"curDateTime\":null,\"activeValue\":0,\"level\":0}" },
        { typeof(Saveables.TaskSaveInfo), "{\"id\":0,\"process\":0,\"isGot\":false,\"active\":false,\"isNew\":false}" },
        { typeof(Saveables.GiftBoxs), "{\"boxs\":[],\"isOpen\":true,\"waiting\":[]}" },
        { typeof(Saveables.GiftBoxSave), "{\"id\":0,\"isOpen\":false,\"openTime\":null}" },
    };

    [Theory]
    [MemberData(nameof(Fresh))]
    public void A_new_record_writes_every_field_in_order_with_its_default(Type type, string expected)
    {
        // CreateInstance needs a public parameterless constructor on each listed type, and
        // whatever that constructor and the field initialisers set is what the row must show.
        var json = SaveJson.Write(Activator.CreateInstance(type)!, type);
        Assert.Equal(expected, json);
        // Reading the text back gives the same record, and reading nothing keeps the constructor's defaults.
        Assert.Equal(expected, SaveJson.Write(SaveJson.Read(json, type)!, type));
        // Defaults that are not zero matter most here: GiftBoxs.isOpen must stay true,
        // Workshop.buildTime must keep its large negative value and lists must stay empty rather
        // than become null when the text does not mention them.
        Assert.Equal(expected, SaveJson.Write(SaveJson.Read("{}", type)!, type));
    }

    [Fact]
    public void The_save_writer_writes_the_same_text_as_the_plain_writer_record_after_record()
    {
        // One writer serves every record in turn: nothing of one may reach the next.
        using var stream = new MemoryStream();
        // The second seed sends every type through again after all the others, so a writer that
        // kept state from an earlier record would show it on the second round as well as between
        // neighbours.
        foreach (var seed in new[] { 1, 2 })
            foreach (var type in SaveMgr.RecordOrder)
            {
                var record = SampleRecords.Make(type, seed);
                // The stream is never reset here, yet the next line expects it to hold this record
                // alone, so WriteUtf8 has to replace the earlier content itself. ToArray returns
                // the full length whatever the position, so a tail left by a longer previous
                // record would break the equality.
                SaveJson.WriteUtf8(record, type, stream);
                Assert.Equal(SaveJson.Write(record, type), System.Text.Encoding.UTF8.GetString(stream.ToArray()));
            }
    }

    [Fact]
    public void Pairs_and_int_maps_have_their_stored_shapes()
    {
        var warehouse = new Saveables.Warehouse();
        // Each pair is stored as an object with capitalised Key and Value members, unlike the
        // lower-case names of the records. The order of adding is the order in the array, and no
        // merging or sorting takes place.
        warehouse.items.Add(new(11, 500));
        warehouse.items.Add(new(12, 20));
        Assert.Contains("\"items\":[{\"Key\":11,\"Value\":500},{\"Key\":12,\"Value\":20}]", SaveJson.Write(warehouse, warehouse.GetType()));

        var tasks = new Saveables.TaskItems();
        // JSON member names are strings, so the int key 3 is written as "3" and has to be turned
        // back into an int on reading, which the last assertion checks by indexing with 3.
        tasks.countStore[3] = 7;
        var json = SaveJson.Write(tasks, tasks.GetType());
        Assert.Contains("\"countStore\":{\"3\":7}", json);
        Assert.Equal(7, ((Saveables.TaskItems)SaveJson.Read(json, typeof(Saveables.TaskItems))!).countStore[3]);
    }

    /// <summary>
    /// The three cases are the member missing, stored false and stored true. Each non-empty text
    /// brings its own leading comma, so the empty one still leaves valid JSON.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(",\"isOpen\":false", false)]
    [InlineData(",\"isOpen\":true", true)]
    public void Gift_boxes_read_open_unless_stored_closed_and_keep_empty_slots(string isOpenMember, bool isOpen)
    {
        // The box inside is open in every case, while the outer flag varies, so a reader that
        // mixed up the two isOpen members would fail the stored-closed case.
        var json = "{\"boxs\":[null,{\"id\":60001,\"isOpen\":true,\"openTime\":\"t\"}]" + isOpenMember + "}";
        var boxes = (Saveables.GiftBoxs)SaveJson.Read(json, typeof(Saveables.GiftBoxs))!;
        Assert.Equal(isOpen, boxes.isOpen);
        Assert.Equal(2, boxes.boxs.Count);
        // The null entry keeps its place, which leaves box 60001 at index 1. Dropping empty slots
        // on reading would shift later boxes to other positions.
        Assert.Null(boxes.boxs[0]);
        Assert.Equal(60001, boxes.boxs[1]!.id);
    }

    [Fact]
    public void An_unset_train_list_reads_back_unset_and_unknown_members_are_ignored()
    {
        // Null must not turn into an empty list on reading. The unknown member holds an array, so
        // the reader has to skip its whole value, not just a single token.
        var railway = (Saveables.Railway)SaveJson.Read("{\"trains\":null,\"retired\":[1,2]}", typeof(Saveables.Railway))!;
        Assert.Null(railway.trains);
    }

    [Fact]
    public void Saved_times_carry_the_local_offset_and_read_back_as_the_same_instant()
    {
        var game = new Saveables.Game { lastActiveTime = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Local) };
        var json = SaveJson.Write(game, typeof(Saveables.Game));
        // The expected offset is computed for this very date, because daylight saving can make it
        // differ from today's, and the test must pass in any time zone.
        var offset = TimeZoneInfo.Local.GetUtcOffset(game.lastActiveTime);
        // A custom TimeSpan format leaves out the sign, so it is put in by hand. At two hours
        // ahead the text holds 2026-05-06T07:08:09+02:00, and a zero offset is expected as +00:00.
        Assert.Contains("2026-05-06T07:08:09" + (offset < TimeSpan.Zero ? "-" : "+") + offset.ToString("hh\\:mm"), json);
        var back = (Saveables.Game)SaveJson.Read(json, typeof(Saveables.Game))!;
        // DateTime equality compares ticks and ignores the kind, so both sides go to UTC first to
        // compare real instants.
        Assert.Equal(game.lastActiveTime.ToUniversalTime(), back.lastActiveTime.ToUniversalTime());
    }
}
