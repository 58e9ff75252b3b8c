/*
 * Checks that a null name or tag reads back as an empty string, however the object came to be:
 * created, made as a template, copied from one, or renamed.
 */
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Scene;

public class NameAndTagTests
{
    private readonly World world = new();

    [Theory]
    [InlineData("created")]
    [InlineData("template")]
    [InlineData("copied")]
    [InlineData("renamed")]
    public void A_missing_name_or_tag_reads_back_as_empty(string how)
    {
        var obj = how switch
        {
            "created" => world.CreateObject(null!),
            "template" => world.CreateTemplate(null!),
            "copied" => world.Instantiate(world.CreateTemplate(null!)),
            _ => world.CreateObject("named"),
        };
        // Only this case starts with a real name, so the null goes through the setter.
        if (how == "renamed") obj.Name = null!;
        obj.Tag = null!;

        Assert.Equal("", obj.Name);
        Assert.Equal("", obj.Tag);
        Assert.Equal("", obj.ToString());
    }
}
