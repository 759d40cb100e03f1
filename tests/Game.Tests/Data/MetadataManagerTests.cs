using Arena.Game.Data;

namespace Arena.Game.Tests.Data;

public sealed class MetadataManagerTests : IDisposable
{
    public MetadataManagerTests() => MetadataManager.Instance = null;

    public void Dispose() => MetadataManager.Instance = null;

    static MetadataManager Spawn() => new GameObject("MetadataManager").AddComponent<MetadataManager>();

    [Fact]
    public void The_first_manager_registers_at_its_first_frame_and_a_later_one_removes_itself()
    {
        using var host = new HeadlessHost();
        MetadataManager first = Spawn();
        Assert.Null(MetadataManager.Instance);
        host.Step();
        Assert.Same(first, MetadataManager.Instance);

        MetadataManager second = Spawn();
        host.Step();

        Assert.False(second.gameObject.IsAlive());
        Assert.True(first.gameObject.IsAlive());
        Assert.Same(first, MetadataManager.Instance);
        Assert.False(first.isDone);
        Assert.Null(first.statData);
    }

    [Fact]
    public void SetUp_makes_rows_of_their_own_lengths_and_logs_every_cell()
    {
        using var log = new LogCapture();
        var manager = new MetadataManager();

        List<RowData> rows = manager.SetUp([["id", 7L], [2.5]]);

        Assert.Equal([["id", "7"], ["2.5"]], rows.Select(r => r.list));
        Assert.Equal(["id", "7", "2.5"], log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message));
        Assert.Throws<SheetFormatException>(() => manager.SetUp([["a", null]]));
        Assert.Null(manager.FetchJsonData("Hero"));
    }

    [Fact]
    public void A_credential_written_to_the_log_never_shows_its_key()
    {
        var key = new CredKey { private_key = "-----BEGIN PRIVATE KEY-----abc" };
        Assert.DoesNotContain("abc", key.ToString());
    }
}
