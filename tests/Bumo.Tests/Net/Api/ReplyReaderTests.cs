/*
 * Feeds hand-written payload texts to the reply records and the envelope, pinning which JSON forms
 * they accept, which they turn into defaults and which they reject with ReplyFormatException.
 * Readable payloads go through Read, which captures the record handed to the callback. Unreadable
 * ones are given to GetEntity with a null callback, since the reader has to throw before it has a
 * record to deliver.
 */
namespace OrvFramework.Tests.Net.Api;

/// <summary>The envelope and the reply records read from payload texts, as the service or a faulty one might send them.</summary>
public sealed class ReplyReaderTests
{
    /// <summary>
    /// The callback has to run before getEntity returns. The nullable local tells a callback that
    /// never ran from one that delivered a default record, and the assertion fails only in the
    /// first case.
    /// </summary>
    private static T Read<T>(Action<string?, BaseAction<T>> getEntity, string? payload) where T : struct
    {
        T? got = null;
        getEntity(payload, r => got = r);
        return Assert.NotNull(got);
    }

    /// <summary>
    /// A run of fields without braces, to be joined into a larger object. Whoever uses it supplies
    /// the commas around it.
    /// </summary>
    private const string LogOnFields = "\"UserId\":7,\"OpenId\":\"100007\",\"Mobile\":\"13900000001\",\"Pwd\":\"tok\",\"NickName\":\"小明\",\"ImgHead\":\"http://h/1.jpg\",\"Score\":100";

    [Theory]
    [InlineData("\"1\"", true)]
    [InlineData("1", true)]
    [InlineData("true", false)]
    [InlineData("\"true\"", false)]
    [InlineData("2", false)]
    [InlineData("0", false)]
    public void Only_the_text_1_is_success_and_a_refusal_fills_only_its_MsgCode(string isSuccess, bool success)
    {
        // The flag is pasted in as raw JSON, so the cases can tell the number 1 from the text "1",
        // and true from "true".
        var payload = "{\"IsSuccess\":" + isSuccess + ",\"MsgCode\":2001," + LogOnFields + "}";
        var r = Read<RetAccountLogonProto>(RetAccountLogonProto.GetEntity, payload);
        Assert.Equal(success, r.IsSuccess);
        if (success)
        {
            // The payload carries 2001 here too, so a 0 shows that MsgCode is not read on success.
            Assert.Equal(0, r.MsgCode);
            Assert.Equal((7, "100007", "tok", "小明", 100), (r.UserId, r.OpenId, r.Pwd, r.NickName, r.Score));
        }
        else
        {
            Assert.Equal(2001, r.MsgCode);
            // The payload holds all of these fields, so the defaults show that a refusal stops the
            // reading after MsgCode.
            Assert.Equal((0, null, null, null, 0), (r.UserId, r.OpenId, r.Pwd, r.Mobile, r.Score));
        }
    }

    [Fact]
    public void List_items_are_taken_by_position_whatever_their_names_and_the_counts_follow_them()
    {
        // The items come first under unrelated names, and the totals and RecordCount follow. The
        // reader has to use the count to tell how many leading members are items. The totals agree
        // with the items: 10 + 12 + 14 = 36 and 60 + 70 + 80 = 210.
        var payload = """
            {"a":{"Id":1,"Beats":4,"Rhythm":2,"Bpm":90,"Count":10,"Time":60,"Accruacy":95.5},
             "zz":{"Id":2,"Beats":3,"Rhythm":1,"Bpm":80,"Count":12,"Time":70,"Accruacy":88},
             "0":{"Id":3,"Beats":2,"Rhythm":5,"Bpm":70,"Count":14,"Time":80,"Accruacy":0},
             "TotalCount":36,"TotalTime":210,"RecordCount":3}
            """;
        var r = Read<RetStatisticsRecordProto>(RetStatisticsRecordProto.GetEntity, payload);
        Assert.Equal((36L, 210L, 3), (r.TotalCount, r.TotalTime, r.RecordCount));
        var items = Assert.IsType<List<StatistiscRecord>>(r.CurrRecordList);
        Assert.Equal([1, 2, 3], items.Select(i => i.Id));
        Assert.Equal(95.5f, items[0].Accruacy);
        Assert.Equal(12L, items[1].Count);

        // The same rule with another field between the items and their count: BgCount is 1, so
        // only "x" is an item and CurrentBgId is read as a plain field.
        var bg = Read<RetUserBgProto>(RetUserBgProto.GetEntity,
            "{\"x\":{\"BgId\":5,\"BgName\":\"夜\",\"ImgBg\":\"u\",\"Owned\":true},\"CurrentBgId\":5,\"BgCount\":1}");
        Assert.Equal(5, bg.CurrentBgId);
        Assert.True(Assert.Single(bg.BgList!).Owned);
    }

    [Fact]
    public void A_count_of_0_gives_an_empty_list_and_an_empty_payload_a_null_one()
    {
        // Callers can tell the two apart: a count of 0 yields a list with nothing in it, while no
        // payload yields a default record whose list is null.
        var none = Read<RetGameListProto>(RetGameListProto.GetEntity, "{\"GameCount\":0}");
        Assert.NotNull(none.GameList);
        Assert.Empty(none.GameList);
        var empty = Read<RetGameListProto>(RetGameListProto.GetEntity, "");
        Assert.Null(empty.GameList);
        Assert.Equal(0, empty.GameCount);
        var refused = Read<RetSmsProto>(RetSmsProto.GetEntity, null);
        Assert.False(refused.IsSuccess);
    }

    /// <summary>
    /// In order: the count before its item, a count larger than the items, an id sent as text, no
    /// count at all, a null item, an array instead of an object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"GameCount\":1,\"g\":{\"GameId\":1}}")]
    [InlineData("{\"g\":{\"GameId\":1},\"GameCount\":2}")]
    [InlineData("{\"g\":{\"GameId\":\"1\"},\"GameCount\":1}")]
    [InlineData("{\"g\":{\"GameId\":1}}")]
    [InlineData("{\"g\":null,\"GameCount\":1}")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void A_list_payload_that_cannot_be_read_is_a_reader_error(string payload) =>
        Assert.Throws<ReplyFormatException>(() => RetGameListProto.GetEntity(payload, null));

    /// <summary>
    /// This flag follows the same rule as IsSuccess: a JSON true is not accepted as true, and it is
    /// no error either.
    /// </summary>
    [Theory]
    [InlineData("\"1\"", true)]
    [InlineData("1", true)]
    [InlineData("true", false)]
    [InlineData("\"true\"", false)]
    public void The_tracks_favourite_flag_is_true_only_for_the_text_1(string flag, bool favourite)
    {
        var payload = "{\"MusicId\":3,\"Name\":\"n\",\"Singer\":\"s\",\"BPM\":96,\"IsFavorite\":" + flag + ",\"MaxScore\":0}";
        Assert.Equal(favourite, Read<RetMusicInfoProto>(RetMusicInfoProto.GetEntity, payload).IsFavorite);
    }

    [Fact]
    public void The_profile_query_reads_OpenId_as_a_number_where_the_other_records_keep_text()
    {
        var info = Read<RetUserGetinfoProto>(RetUserGetinfoProto.GetEntity,
            "{\"IsSuccess\":1,\"OpenId\":100007,\"Mobile\":\"m\",\"NickName\":\"n\",\"ImgHead\":\"i\"}");
        Assert.Equal(100007, info.OpenId);
        // Text that is not a number cannot fill the numeric OpenId, so the whole reply is rejected
        // instead of leaving the field at 0.
        Assert.Throws<ReplyFormatException>(() => RetUserGetinfoProto.GetEntity(
            "{\"IsSuccess\":1,\"OpenId\":\"abc\",\"Mobile\":\"m\",\"NickName\":\"n\",\"ImgHead\":\"i\"}", null));
        var reg = Read<RetAccoutRegProto>(RetAccoutRegProto.GetEntity,
            "{\"IsSuccess\":1,\"MsgCode\":0," + LogOnFields + ",\"Time\":1700000000}");
        Assert.Equal(("100007", 1700000000L), (reg.OpenId, reg.Time));
    }

    /// <summary>
    /// No body gives a default envelope, not an error. HasError may be a boolean or its text in any
    /// letter case, ErrorCode may be a number or its text, and a missing ErrorCode is accepted when
    /// there is no error.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0, null)]
    [InlineData("", false, 0, null)]
    [InlineData("{\"HasError\":\"TRUE\",\"ErrorCode\":\"1005\",\"Value\":null}", true, 1005, null)]
    [InlineData("{\"HasError\":false,\"ErrorCode\":0,\"Value\":\"{}\"}", false, 0, "{}")]
    [InlineData("{\"HasError\":\"False\",\"Value\":null}", false, 0, null)]
    public void The_envelope(string? body, bool hasError, int code, string? value) =>
        Assert.Equal((hasError, code, value), (RetValue.GetEntity(body) is var r ? (r.HasError, r.ErrorCode, r.Value) : default));

    /// <summary>
    /// In order: HasError as a number, an error without its code, and a Value that is neither text
    /// nor null.
    /// </summary>
    [Theory]
    [InlineData("{\"HasError\":1,\"ErrorCode\":1005}")]
    [InlineData("{\"HasError\":true}")]
    [InlineData("{\"HasError\":false,\"Value\":[1]}")]
    public void A_malformed_envelope_is_a_reader_error(string body) =>
        Assert.Throws<ReplyFormatException>(() => RetValue.GetEntity(body));
}
