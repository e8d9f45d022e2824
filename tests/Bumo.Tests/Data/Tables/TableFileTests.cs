/*
 * Pins how table files are read: a header with the row and column counts as two ints, then the
 * rows with nothing between them. The tests build bytes with TableBytes.Of and load them with
 * TableBytes.Load, which returns null on success and the InvalidDataException of a damaged file
 * otherwise. They cover repeated ids, column order, damage and trailing bytes, and the last two
 * check table names and paths.
 */
namespace OrvFramework.Tests.Data.Tables;

public sealed class TableFileTests
{
    [Fact]
    public void Eight_zero_bytes_are_an_empty_table()
    {
        var model = new Sys_CodeDBModel();
        Assert.Null(TableBytes.Load(model, new byte[8]));
        Assert.Empty(model.GetList());
        // An id without a row gives null, not an exception, so callers have to check.
        Assert.Null(model.Get(0));
    }

    [Fact]
    public void A_repeated_id_keeps_both_rows_in_the_list_and_the_later_one_in_the_index()
    {
        var model = new Sys_CodeDBModel();
        var bytes = TableBytes.Of(3, 3, ms =>
        {
            TableBytes.CodeRow(ms, 7, "first");
            TableBytes.CodeRow(ms, 8, "other");
            TableBytes.CodeRow(ms, 7, "second");
        });
        Assert.Null(TableBytes.Load(model, bytes));
        // The list has three rows but the index only two ids, so code that walks the list sees
        // rows that Get cannot return.
        Assert.Equal(["first", "other", "second"], model.GetList().Select(r => r.Dese));
        Assert.Equal("second", model.Get(7)!.Dese);
        Assert.Null(model.Get(9));
    }

    [Fact]
    public void Columns_of_every_type_read_in_file_order()
    {
        var model = new Sys_UIFormDBModel();
        var bytes = TableBytes.Of(1, 6, ms =>
        {
            ms.WriteInt(3);
            ms.WriteUTF8String("提示");
            ms.WriteUTF8String("UITip");
            // 0xFF shows that the column is one unsigned byte; reading it as a wider type would
            // also shift the two ints that follow.
            ms.WriteByte(0xFF);
            ms.WriteInt(1);
            ms.WriteInt(1);
        });
        Assert.Null(TableBytes.Load(model, bytes));
        var row = model.Get(3)!;
        Assert.Equal(("提示", "UITip", (byte)255, 1, 1), (row.Desc, row.Name, row.UIGroupId, row.DisableUILayer, row.IsLock));
    }

    /// <summary>
    /// The last value is the number of rows that must survive. In the third case row 2 has its id
    /// and a string length of 10 but no text. In the fourth the header announces int.MaxValue rows,
    /// so the load has to stop where the data ends and not run through the count.
    /// </summary>
    public static TheoryData<string, byte[], int> Damaged => new()
    {
        { "header cut off", [0x01, 0x00, 0x00], 0 },
        { "negative row count", TableBytes.Of(-1, 3), 0 },
        { "second row cut off", TableBytes.Of(2, 3, ms => { TableBytes.CodeRow(ms, 1, "ok"); ms.WriteInt(2); ms.WriteUShort(10); }), 1 },
        { "count far beyond the file", TableBytes.Of(int.MaxValue, 3, ms => TableBytes.CodeRow(ms, 1, "ok")), 1 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_keeps_the_rows_read_before_the_fault_and_fails(string what, byte[] bytes, int rowsKept)
    {
        var model = new Sys_CodeDBModel();
        var error = TableBytes.Load(model, bytes);
        Assert.NotNull(error);
        // The message has to name the table, since the bytes themselves do not say which file they
        // came from.
        Assert.Contains("Sys_Code", error.Message);
        Assert.True(rowsKept == model.GetList().Count, what);
        if (rowsKept > 0) Assert.Equal("ok", model.Get(1)!.Dese);
    }

    [Fact]
    public void Bytes_after_the_last_row_keep_every_row_and_the_load_succeeds()
    {
        var model = new Sys_CodeDBModel();
        // The header counts one row, so the extra four bytes are not taken for the start of a
        // second.
        Assert.Null(TableBytes.Load(model, TableBytes.Of(1, 3, ms => { TableBytes.CodeRow(ms, 1, "ok"); ms.WriteInt(99); })));
        Assert.Equal("ok", Assert.Single(model.GetList()).Dese);
    }

    [Fact]
    public void Localization_reads_key_value_pairs_and_a_repeated_key_keeps_the_last_value()
    {
        var model = new LocalizationDBModel();
        // Localization rows have two string columns and no id; the key plays that part.
        var bytes = TableBytes.Of(3, 2, ms =>
        {
            foreach (var (k, v) in new[] { ("a", "1"), ("b", "{0}!"), ("a", "3") })
            {
                ms.WriteUTF8String(k);
                ms.WriteUTF8String(v);
            }
        });
        Assert.Null(TableBytes.Load(model, bytes));
        // The placeholder {0} is stored as written, without being formatted at load time.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "3", ["b"] = "{0}!" }, model.LocalizationDict);
        // Dispose empties the dictionary but leaves the property readable.
        model.Dispose();
        Assert.Empty(model.LocalizationDict);
    }

    [Theory]
    [InlineData(Language.Chinese, "Localization/Chinese")]
    [InlineData(Language.English, "Localization/English")]
    public void The_localization_table_is_named_after_its_language(Language language, string name)
    {
        Assert.Equal(name, LocalizationDBModel.NameFor(language));
    }

    [Theory]
    [InlineData("DataTables", "Sys_Code", "DataTables/Sys_Code.bytes")]
    [InlineData("DataTables/", "Localization/English", "DataTables/Localization/English.bytes")]
    [InlineData("", "Beats", "Beats.bytes")]
    public void Table_paths_follow_the_folder_and_name(string folder, string table, string path)
    {
        // One slash joins folder and name whether or not the folder ends in one, and an empty
        // folder adds none, so the path stays relative.
        Assert.Equal(path, DataTableManager.TablePath(folder, table));
    }
}
