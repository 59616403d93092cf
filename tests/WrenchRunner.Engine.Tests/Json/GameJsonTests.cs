/*
 * Pins down the exact JSON text that GameJson writes and how forgiving it is when reading. Record
 * supplies public fields, an enum, a list and a private field, which the tests write out, read
 * back or leave partly unset. The expected strings are compared character for character, so a
 * change in number format, member order or enum style fails here.
 */
using System.Text.Json.Serialization;
using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests.Json;

public sealed class GameJsonTests
{
    public enum Grade
    {
        Bad,
        Good,
        Mint,
    }

    public sealed class Record
    {
        public string Name = "";
        public float Price;
        public double Weight;
        public Grade Grade;
        /// <summary>
        /// A default other than zero, so a test can tell "missing in the text" from "read as 0".
        /// </summary>
        public int Count = 3;
        public List<float> Samples = new();

        /// <summary>
        /// Opts the private field into the JSON under its own name. The read-only Secret property
        /// beside it is not written.
        /// </summary>
        [JsonInclude]
        private int _secret;

        public int Secret => _secret;

        public Record WithSecret(int secret)
        {
            _secret = secret;
            return this;
        }
    }

    /// <summary>
    /// Whole numbers gain ".0", also in front of an exponent (1.0E+20), and the text must read back
    /// to the identical float.
    /// </summary>
    [Theory]
    [InlineData(80f, "80.0")]
    [InlineData(0f, "0.0")]
    [InlineData(-3f, "-3.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e20f, "1.0E+20")]
    [InlineData(1.5e-7f, "1.5E-07")]
    public void Floats_are_always_written_with_a_decimal_point(float value, string expected)
    {
        Assert.Equal(expected, GameJson.Serialize(value));
        Assert.Equal(value, GameJson.Deserialize<float>(GameJson.Serialize(value)));
    }

    [Theory]
    [InlineData(80.0, "80.0")]
    [InlineData(-0.25, "-0.25")]
    [InlineData(1e300, "1.0E+300")]
    public void Doubles_are_always_written_with_a_decimal_point(double value, string expected)
    {
        Assert.Equal(expected, GameJson.Serialize(value));
        Assert.Equal(value, GameJson.Deserialize<double>(expected));
    }

    [Fact]
    public void Records_keep_declaration_order_write_enums_as_numbers_and_round_trip()
    {
        var record = new Record { Name = "Gearbox", Price = 80f, Weight = 12.25, Grade = Grade.Mint, Samples = [1f, 0.5f, float.MaxValue] };
        record.WithSecret(42);
        string json = GameJson.Serialize(record);
        // Follows the field declarations of Record from top to bottom, so reordering them breaks
        // this string. Mint is the third enum value, hence 2.
        Assert.Equal("{\"Name\":\"Gearbox\",\"Price\":80.0,\"Weight\":12.25,\"Grade\":2,\"Count\":3,\"Samples\":[1.0,0.5,3.4028235E+38],\"_secret\":42}", json);

        var back = GameJson.Deserialize<Record>(json)!;
        // Serializing the copy again compares all the written fields at once.
        Assert.Equal(json, GameJson.Serialize(back));
        Assert.Equal(42, back.Secret);
    }

    [Fact]
    public void Unknown_members_are_ignored_and_missing_ones_keep_their_defaults()
    {
        var back = GameJson.Deserialize<Record>("{\"Name\":\"Door\",\"Colour\":\"red\",\"Nested\":{\"a\":[1,2]}}")!;
        Assert.Equal("Door", back.Name);
        Assert.Equal(3, back.Count);
        Assert.Empty(back.Samples);
    }

    [Theory]
    [InlineData("{\"Price\":\"cheap\"}")]
    [InlineData("{\"Name\":")]
    [InlineData("not json")]
    public void Malformed_text_fails_without_throwing_through_TryDeserialize(string json)
    {
        Assert.False(GameJson.TryDeserialize<Record>(json, out var value));
        Assert.Null(value);
    }
}
