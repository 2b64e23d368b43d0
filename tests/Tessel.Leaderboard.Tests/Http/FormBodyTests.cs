/*
 * Holds FormBody.Read to the behaviour of ASP.NET Core's FormReader: first by a table of bodies,
 * then at the limits on pairs and key length, then with random bodies given to both readers. Read
 * fills the dictionary for the wanted names and returns null, or returns the reason for refusing
 * the form. Field values are compared only when the form was accepted.
 */
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Tessel.Leaderboard.Http;

namespace Tessel.Leaderboard.Tests.Http;

public sealed class FormBodyTests
{
    /// <summary>
    /// The order matters: when both fields are repeated, the refusal names the first one listed
    /// here, whichever was repeated first in the body.
    /// </summary>
    private static readonly string[] Names = ["device_id", "bestscore"];

    // body | device_id | bestscore | error ("-" for none); "<null>" is an absent field.
    [Theory]
    [InlineData("device_id=abc&bestscore=12", "abc", "12", "-")]
    [InlineData("bestscore=12&device_id=abc&other=1", "abc", "12", "-")]
    [InlineData("device_id=a+b&bestscore=1%2B2", "a b", "1+2", "-")]
    [InlineData("device%5Fid=%C3%A9t%C3%A9&bestscore=%31", "été", "1", "-")]
    [InlineData("DEVICE_ID=abc&BestScore=3", "abc", "3", "-")]
    [InlineData("device_id=&bestscore=", "", "", "-")]
    [InlineData("device_id=abc", "abc", "<null>", "-")]
    [InlineData("device_id", "<null>", "<null>", "-")]
    [InlineData("", "<null>", "<null>", "-")]
    [InlineData("&&device_id=abc&&bestscore=5&&", "<null>", "<null>", "-")]
    [InlineData("x&device_id=abc&bestscore=5", "<null>", "5", "-")]
    [InlineData("device_id=a=b&bestscore=5;x=1", "a=b", "5;x=1", "-")]
    [InlineData("device_id=%zz%4&bestscore=%FF%C3", "%zz%4", "%FF%C3", "-")]
    [InlineData("device_id=%26%3D&bestscore=7", "&=", "7", "-")]
    [InlineData("device_id=a&device_id=b", "a", "<null>", "device_id is given more than once")]
    [InlineData("bestscore=1&Device_Id=a&bestscore=2&device_id=b", "a", "1", "device_id is given more than once")]
    [InlineData("device_id=a&other=1&other=2", "a", "<null>", "-")]
    public void A_form_reads_as_the_framework_reads_it(string body, string deviceId, string bestscore, string error)
    {
        var fields = new Dictionary<string, string?>();

        string? refused = FormBody.Read(Encoding.UTF8.GetBytes(body), Names, fields);

        Assert.Equal(error == "-" ? null : error, refused);
        if (refused is null)
        {
            // The indexer throws on a missing key, so Read must store an absent field as null and
            // not leave it out.
            Assert.Equal(deviceId == "<null>" ? null : deviceId, fields["device_id"]);
            Assert.Equal(bestscore == "<null>" ? null : bestscore, fields["bestscore"]);
        }
    }

    [Theory]
    [InlineData(FormBody.MaxPairs, true)]
    [InlineData(FormBody.MaxPairs + 1, false)]
    public void More_than_the_framework_s_pairs_cannot_be_read(int pairs, bool readable)
    {
        // The keys k0, k1 and so on are all different and none is a wanted name, so only their
        // number can cause a refusal.
        string body = string.Join("&", Enumerable.Range(0, pairs).Select(i => "k" + i + "=v"));

        Assert.Equal(readable ? null : "the form cannot be read", FormBody.Read(Encoding.UTF8.GetBytes(body), Names, new()));
        // The same body goes to the framework's reader, which ties MaxPairs to its default limit.
        Assert.Equal(readable, !Throws(() => new FormReader(body).ReadForm()));
    }

    // The key is keyStart and then 'k's up to keyLength characters.
    [Theory]
    [InlineData("", "", FormBody.MaxKeyLength, "=1", true)]
    [InlineData("", "", FormBody.MaxKeyLength + 1, "=1", false)]
    [InlineData("", "", FormBody.MaxKeyLength + 1, "", false)]
    [InlineData("device_id=abc&", "", FormBody.MaxKeyLength + 1, "", false)]
    [InlineData("device_id=abc&", "&", FormBody.MaxKeyLength, "=1", true)]
    [InlineData("", "é", FormBody.MaxKeyLength, "=1", true)]
    [InlineData("", "é", FormBody.MaxKeyLength + 1, "=1", false)]
    public void A_key_longer_than_the_framework_s_cannot_be_read(string before, string keyStart, int keyLength, string after, bool readable)
    {
        // The length counts characters, not bytes: with "é" the key takes one byte more than
        // keyLength in UTF-8 and must still be readable at the limit. A leading "&" counts too,
        // since the key runs on to the "=", as in the "x&device_id=abc" row above.
        string body = before + keyStart + new string('k', keyLength - keyStart.Length) + after;

        Assert.Equal(readable ? null : "the form cannot be read", FormBody.Read(Encoding.UTF8.GetBytes(body), Names, new()));
        Assert.Equal(readable, !Throws(() => new FormReader(body).ReadForm()));
    }

    [Fact]
    public void Random_forms_read_exactly_as_the_framework_s_form_reader_reads_them()
    {
        // Pieces that stress the reader: separators, escapes good and broken, plus signs, case,
        // multi-byte and broken UTF-8.
        byte[][] pieces =
        [
            .. new[] { "device_id", "DEVICE_id", "bestscore", "device%5Fid", "best%73core", "x", "=", "&", "+", "%", "%2", "%2B", "%3D", "%26",
                "%C3%A9", "%C3", "%FF", "é", "a", "1", " ", ";", "devıce_id" }.Select(Encoding.UTF8.GetBytes),
            [0xC3], [0xFF], [0xE2, 0x82],
        ];
        // The fixed seed repeats the same bodies on each run, so a failure can be reproduced.
        var random = new Random(20261224);
        for (int round = 0; round < 5000; round++)
        {
            var body = new List<byte>();
            // The upper bound is exclusive: 1 to 13 pieces, far too few to reach the limits, so
            // ReadForm is not expected to throw here.
            int count = random.Next(1, 14);
            for (int i = 0; i < count; i++)
            {
                body.AddRange(pieces[random.Next(pieces.Length)]);
            }

            byte[] bytes = [.. body];
            var fields = new Dictionary<string, string?>();
            string? refused = FormBody.Read(bytes, Names, fields);

            // The framework's reader gets decoded text, in which broken UTF-8 has already become
            // replacement characters, while FormBody.Read gets the raw bytes and must arrive at
            // the same values.
            var form = new FormReader(Encoding.UTF8.GetString(bytes)).ReadForm();
            string text = Encoding.UTF8.GetString(bytes);
            // The form's keys ignore case, so "DEVICE_id" and "device_id" together count as two
            // values of one field.
            string? duplicate = Names.FirstOrDefault(name => form.TryGetValue(name, out var values) && values.Count > 1);
            Assert.True((duplicate is null ? null : $"{duplicate} is given more than once") == refused, $"refusal of [{text}]");
            if (refused is null)
            {
                foreach (string name in Names)
                {
                    // An absent field must be null; a present one has a single value here, as
                    // duplicates were refused above.
                    Assert.True((form.TryGetValue(name, out var values) ? values[0] : null) == fields[name], $"{name} of [{text}]");
                }
            }
        }
    }

    /// <summary>
    /// Only InvalidDataException, which FormReader throws past its limits, counts as unreadable;
    /// another exception escapes and fails the test.
    /// </summary>
    private static bool Throws(Action read)
    {
        try
        {
            read();
            return false;
        }
        catch (InvalidDataException)
        {
            return true;
        }
    }
}
