/*
 * Checks the baker that turns tab-separated sources into the binary tables the app loads. One test
 * bakes the repository's sources and compares them with the output folder, so editing a source
 * without baking again fails here. The others pass inline text through Parse and Bake and inspect
 * the reported problems, or load the baked bytes with an app model to prove that both sides agree
 * on the layout.
 */
using System.Text;
using Bumo.Bake;

namespace OrvFramework.Tests.Data.Tables;

public sealed class BakeTests
{
    /// <summary>
    /// The search starts at the test binaries' folder and gives null when no repository is found
    /// from there.
    /// </summary>
    private static string Root => TableBaker.FindRepositoryRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("the tests run outside the repository");

    [Fact]
    public void The_shipped_tables_are_the_bake_of_their_sources()
    {
        var baked = TableBaker.BakeFolder(Path.Combine(Root, TableBaker.SourcesFolder));
        var differences = TableBaker.Compare(baked, Path.Combine(Root, TableBaker.OutputFolder));
        Assert.True(differences.Count == 0,
            "Run `dotnet run --project tools/Bumo.Bake` and commit the result:\n" + string.Join("\n", differences));
        // The fixed count also catches a source removed together with its output; update it when a
        // table is added or dropped.
        Assert.Equal(10, baked.Count);
    }

    private static List<string> Problems(string name, string source)
    {
        var problems = new List<string>();
        // Parse and Bake append to the same list, so a test sees a problem from either stage.
        TableBaker.Bake(TableSource.Parse(name, name + ".tsv", Encoding.UTF8.GetBytes(source), problems), problems);
        return problems;
    }

    [Theory]
    [InlineData("Id:int\tDese:string\tKey:string\n1\tok\tOk\n", null)]
    [InlineData("# comment\n\nId:int\tDese:string\tKey:string\r\n1\tok\tOk\r\n", null)]
    [InlineData("Id:int\tDese:string\n1\tok\n", "header must be Id:int Dese:string Key:string")]
    [InlineData("Id:int\tDese:string\tKey:string\nx\tok\tOk\n", "Sys_Code.tsv:2: Id 'x' is not an int")]
    [InlineData("Id:int\tDese:string\tKey:string\n1\tok\n", "Sys_Code.tsv:2: 2 cells, the header has 3 columns")]
    [InlineData("Id:int\tDese:string\tKey:string\n1\ta\tA\n1\tb\tB\n", "Sys_Code.tsv:3: Id '1' repeats line 2")]
    [InlineData("Id:integer\tDese:string\tKey:string\n", "is not 'Name:type'")]
    public void Sources_are_checked_cell_by_cell_with_their_line(string source, string? problem)
    {
        var problems = Problems("Sys_Code", source);
        if (problem is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void Numbers_are_read_in_the_invariant_culture_and_bytes_must_fit()
    {
        // A decimal comma is refused whatever the machine's culture, and 256 below is one more
        // than a byte can hold.
        Assert.Contains(Problems("Sys_Sound", "Id:int\tDesc:string\tName:string\tIs3D:int\tVolume:float\n1\td\tc.wav\t0\t0,5\n"),
            p => p.Contains("Volume '0,5' is not a number", StringComparison.Ordinal));
        Assert.Contains(Problems("Sys_UIForm", "Id:int\tDesc:string\tName:string\tUIGroupId:byte\tDisableUILayer:int\tIsLock:int\n1\td\tUIx\t256\t0\t0\n"),
            p => p.Contains("UIGroupId '256' is not a byte", StringComparison.Ordinal));
    }

    [Fact]
    public void A_baked_source_reads_back_through_the_app_model()
    {
        var problems = new List<string>();
        var source = "Id:int\tDesc:string\tName:string\tIs3D:int\tVolume:float\n1001\t按钮\tclick.wav\t0\t0.8\n";
        var bytes = TableBaker.Bake(TableSource.Parse("Sys_Sound", "Sys_Sound.tsv", Encoding.UTF8.GetBytes(source), problems), problems);
        Assert.Empty(problems);
        var model = new Sys_SoundDBModel();
        Assert.Null(TableBytes.Load(model, bytes));
        var row = model.Get(1001)!;
        // Exact float comparison works because the text 0.8 and the literal 0.8f round to the same
        // float.
        Assert.Equal(("按钮", "click.wav", 0, 0.8f), (row.Desc, row.Name, row.Is3D, row.Volume));
    }
}
