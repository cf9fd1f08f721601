namespace VLCore.UnitTest;

/// <summary>The results file's root: every test's line.</summary>
public class NodeList
{
    public List<VelmoraUnitTestInfo> UnitTestInfo { get; set; } = [];
}
