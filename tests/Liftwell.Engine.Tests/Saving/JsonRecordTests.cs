/*
 * Fixes the JSON form of a saved record and how tolerant loading is. Saving is compared with exact
 * text, so member order counts; loading accepts missing and unknown members but throws on text of
 * the wrong shape.
 */
using System.Text.Json;
using Liftwell.Engine.Saving;

namespace Liftwell.Engine.Tests.Saving;

public class JsonRecordTests
{
    public class ZoneState
    {
        public bool IsBought;
        /// <summary>
        /// A property without a setter is written too. It comes after the fields of its class,
        /// although it is declared between them.
        /// </summary>
        public int Label => 1;
        public int Price = 250;
#pragma warning disable CS0414 // never read: it is here to show that private fields are not saved
        private int secret = 9;
#pragma warning restore CS0414
    }

    public sealed class ShopZoneState : ZoneState
    {
        public string Shop = "north";
    }

    [Fact]
    public void A_record_is_an_object_of_its_public_fields_in_declaration_order_base_first()
    {
        Assert.Equal("""{"IsBought":true,"Price":40,"Label":1}""", JsonRecord.Save(new ZoneState { IsBought = true, Price = 40 }));
        Assert.Equal("""{"IsBought":false,"Price":250,"Label":1,"Shop":"north"}""", JsonRecord.Save(new ShopZoneState()));
    }

    [Theory]
    [InlineData("""{"IsBought":true}""", true, 250)]
    [InlineData("""{"Price":7}""", false, 7)]
    [InlineData("""{}""", false, 250)]
    [InlineData("""{"Price":3,"Unknown":[1,2]}""", false, 3)]
    public void Members_absent_from_the_text_keep_the_record_defaults(string json, bool bought, int price)
    {
        // The record's initializers supply what the text leaves out: {"Price":7} sets the price
        // and leaves IsBought false, while {} keeps 250. Unknown members are skipped, even when
        // they hold an array.
        var state = JsonRecord.Load<ZoneState>(json);
        Assert.Equal(bought, state.IsBought);
        Assert.Equal(price, state.Price);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("""{"Price":"cheap"}""")]
    [InlineData("""{"Price":1""")]
    [InlineData("[1]")]
    public void Text_that_is_not_such_a_record_throws(string json)
    {
        // ThrowsAny also accepts types derived from JsonException, so the cases may fail at
        // different stages of reading.
        Assert.ThrowsAny<JsonException>(() => JsonRecord.Load<ZoneState>(json));
    }
}
