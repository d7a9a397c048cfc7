namespace Protocol.Tests;

/// <summary>Every message of the feature packages against Google.Protobuf's classes of the same schemas.</summary>
public class SocialAndEventGoogleCrossCheckTests
{
    public static TheoryData<string> Packages() => new(SocialAndEventPackages.All);

    [Theory]
    [MemberData(nameof(Packages))]
    public void Every_message_encodes_like_google_and_each_decodes_the_other(string package) =>
        new GoogleCrossCheckTests().Every_message_encodes_like_google_and_each_decodes_the_other(package);
}
