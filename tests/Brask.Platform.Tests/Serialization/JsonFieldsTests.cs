/*
 * Fixes the text that JsonFields.Write produces and the rules by which TryRead accepts it. Writing
 * gives compact JSON made of fields in declaration order, with enums as numbers. Reading starts
 * from a new record's defaults and matches names exactly, skipping keys it does not know. When it
 * fails it gives no record, and the error text tells damaged input, which has a message, from
 * blank input, which has none. Several tests feed written text back in to show that both
 * directions agree.
 */
namespace BraskGame.Platform.Tests.Serialization;

public sealed class JsonFieldsTests
{
    [Fact]
    public void ACollectionIsWrittenCompactWithIntegerKindsAndOnlyItsFields()
    {
        var collection = new SampleCollection
        {
            cards =
            [
                new SampleCard(),
                new SampleCard { kind = SampleKind.Sniper },
                new SampleCard { kind = SampleKind.Tank, level = 3, copies = 0 },
            ],
        };

        // Kinds are stored by value, here 0, 1 and 2, so reordering SampleKind would change the
        // meaning of text already saved. CardCount and Label are properties and do not appear.
        Assert.Equal(
            "{\"cards\":[{\"kind\":0,\"level\":1,\"copies\":5},{\"kind\":1,\"level\":1,\"copies\":5},{\"kind\":2,\"level\":3,\"copies\":0}]}",
            JsonFields.Write(collection));
    }

    [Fact]
    public void FieldsAreWrittenInDeclarationOrderUnderTheirExactNames()
    {
        Assert.Equal("{\"zulu\":1,\"alpha\":2,\"mike\":3}", JsonFields.Write(new SampleOutOfOrder { zulu = 1, alpha = 2, mike = 3 }));
    }

    [Fact]
    public void MixedNamingNestedRecordsListsAndNullsRoundTrip()
    {
        var row = new SampleHistoryRow
        {
            match_id = "m-7",
            started_at = 1_700_000_000_123,
            winnerId = null,
            was_draw = true,
            yourElixir = 4.5f,
            card = new SampleCard { kind = SampleKind.Tank, level = 2, copies = 1 },
            rewards = [new SampleCard { kind = SampleKind.Sniper }],
        };

        var text = JsonFields.Write(row);

        Assert.Equal(
            "{\"match_id\":\"m-7\",\"started_at\":1700000000123,\"winnerId\":null,\"was_draw\":true,\"yourElixir\":4.5," +
            "\"card\":{\"kind\":2,\"level\":2,\"copies\":1},\"rewards\":[{\"kind\":1,\"level\":1,\"copies\":5}]}",
            text);
        Assert.True(JsonFields.TryRead<SampleHistoryRow>(text, out var read, out _));
        // The record classes have no value equality, so the copy is compared by writing it again;
        // a field lost or changed in reading would alter the text.
        Assert.Equal(text, JsonFields.Write(read));
    }

    [Fact]
    public void ARecordHeldAsAnObjectIsWrittenByItsOwnFields()
    {
        // The declared type is object, which has no fields of its own, so the writer has to go by
        // the runtime type.
        object card = new SampleCard { kind = SampleKind.Tank };

        Assert.Equal("{\"kind\":2,\"level\":1,\"copies\":5}", JsonFields.Write(card));
    }

    [Fact]
    public void NonAsciiTextIsWrittenReadablyAndQuotesAreEscaped()
    {
        var row = new SampleHistoryRow { match_id = "Zürich – 東京 \"A\"" };

        var text = JsonFields.Write(row);

        // Only the start is compared, because the record's other fields follow with their default
        // values.
        Assert.StartsWith("{\"match_id\":\"Zürich – 東京 \\\"A\\\"\",", text);
        Assert.True(JsonFields.TryRead<SampleHistoryRow>(text, out var read, out _));
        Assert.Equal(row.match_id, read.match_id);
    }

    [Fact]
    public void MissingKeysKeepTheDefaultsOfANewRecord()
    {
        Assert.True(JsonFields.TryRead<SampleCard>("{\"kind\":2}", out var card, out var error));

        Assert.Equal("", error);
        Assert.Equal(SampleKind.Tank, card.kind);
        // 1 and 5 come from the field initializers of SampleCard; a record built without running
        // them would show 0.
        Assert.Equal(1, card.level);
        Assert.Equal(5, card.copies);
    }

    [Fact]
    public void UnknownKeysPropertiesAndOtherCasingsAreIgnored()
    {
        // One text serves two reads. For the card, "Level" and "COPIES" differ in case and must
        // not reach level or copies, and the nested bonus has to be skipped as a whole. For the
        // collection, "Label" and "CardCount" match properties by name and still must not be set.
        const string text = "{\"Level\":9,\"level\":3,\"bonus\":{\"x\":[1,2,{\"y\":null}]},\"COPIES\":7,\"Label\":\"x\",\"CardCount\":4}";

        Assert.True(JsonFields.TryRead<SampleCard>(text, out var card, out _));
        Assert.Equal(3, card.level);
        Assert.Equal(5, card.copies);
        Assert.True(JsonFields.TryRead<SampleCollection>(text, out var collection, out _));
        Assert.Null(collection.cards);
        Assert.Equal("not a field", collection.Label);
    }

    [Fact]
    public void AbsentNestedRecordsAndArraysStayAbsent()
    {
        Assert.True(JsonFields.TryRead<SampleHistoryRow>("{\"match_id\":\"m\"}", out var row, out _));

        Assert.Null(row.card);
        Assert.Null(row.rewards);
        Assert.Null(row.winnerId);
        Assert.Equal(0L, row.started_at);
    }

    /// <summary>
    /// The digits are the fewest that parse back to the same float: a third needs 0.33333334, while
    /// 0.1 needs no more than that. The largest float and the negative of the smallest one cover
    /// both ends of the exponent range.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(-float.Epsilon, "-1E-45")]
    [InlineData(-12.625f, "-12.625")]
    public void FloatsAreWrittenShortAndReadBackToTheSameBits(float value, string written)
    {
        var text = JsonFields.Write(new SampleFloat { x = value });

        Assert.Equal("{\"x\":" + written + "}", text);
        Assert.True(JsonFields.TryRead<SampleFloat>(text, out var read, out _));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.x));
    }

    /// <summary>
    /// JSON has no number for these values, so they are written as quoted names, and the reader
    /// must accept such a name for a float field.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    public void FloatsWithoutANumberFormAreWrittenByNameInsteadOfFailing(float value, string written)
    {
        var text = JsonFields.Write(new SampleFloat { x = value });

        Assert.Equal("{\"x\":" + written + "}", text);
        Assert.True(JsonFields.TryRead<SampleFloat>(text, out var read, out _));
        // Assert.Equal goes by Equals, under which NaN matches NaN; the == operator would report
        // them as different.
        Assert.Equal(value, read.x);
    }

    /// <summary>
    /// The cases cover broken syntax, values that do not fit an int (a string, a fraction, null,
    /// and 3000000000, which is above 2147483647), an enum given by name, valid JSON whose root is
    /// not an object, and an HTML error page. A bare null is valid JSON too, yet it must fail with
    /// a message and not pass as an empty record.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":")]
    [InlineData("{level:1}")]
    [InlineData("{\"level\":1,}")]
    [InlineData("{\"level\":1} trailing")]
    [InlineData("{\"level\":\"1\"}")]
    [InlineData("{\"level\":1.5}")]
    [InlineData("{\"level\":3000000000}")]
    [InlineData("{\"level\":null}")]
    [InlineData("{\"kind\":\"Tank\"}")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("[{\"level\":1}]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void TextThatIsNotACardGivesNoRecordAndTheParsersMessage(string text)
    {
        var read = JsonFields.TryRead<SampleCard>(text, out var card, out var error);

        Assert.False(read);
        Assert.Null(card);
        Assert.NotEqual("", error.Trim());
    }

    /// <summary>
    /// A fault deep inside rejects the whole collection; the caller never gets one with part of its
    /// cards.
    /// </summary>
    [Theory]
    [InlineData("{\"cards\":{}}")]
    [InlineData("{\"cards\":[1]}")]
    [InlineData("{\"cards\":[{\"copies\":true}]}")]
    public void ANestedValueOfTheWrongShapeGivesNoRecord(string text)
    {
        Assert.False(JsonFields.TryRead<SampleCollection>(text, out var collection, out var error));
        Assert.Null(collection);
        Assert.NotEqual("", error);
    }

    /// <summary>
    /// Blank text also returns false, but with an empty error. A caller that treats "nothing
    /// stored" differently from "damaged" has to look at the error, not just at the result.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \n\t ")]
    public void BlankTextGivesNoRecordAndNoError(string? text)
    {
        Assert.False(JsonFields.TryRead<SampleCard>(text, out var card, out var error));
        Assert.Null(card);
        Assert.Equal("", error);
    }
}
