/*
 * Runs LayerRules over the type uses of this test assembly itself, limited to the namespaces below
 * Root, to show that upward uses and loops are really found.
 */
namespace SopirNusantara.Content.Tests.Layering;

public class LayerRulesTests
{
    private const string Root = "SopirNusantara.Content.Tests.Layering.Planted";

    private static readonly IReadOnlySet<TypeUse> Uses = TypeReferences.Read(typeof(LayerRulesTests).Assembly.Location);

    [Fact]
    public void Uses_upward_are_found_in_closures_generic_fields_and_iterators_and_a_use_downward_is_not()
    {
        List<string> upward = LayerRules.UpwardUses(Uses, Root, new Dictionary<string, int> { ["Low"] = 0, ["High"] = 1 });
        Assert.Equal(["Low → High (Caller → Tools)", "Low → High (Holder → Mark)", "Low → High (Sensor → Beacon)"], upward);
    }

    [Fact]
    public void Two_namespaces_that_use_each_other_are_a_loop()
    {
        // Names are visited in ordinal order, so the loop is reported once, starting from High.
        Assert.Equal(["High → Low → High"], LayerRules.Cycles(Uses, Root));
    }
}
