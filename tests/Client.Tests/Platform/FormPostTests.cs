/*
 * Checks HttpPostWebRequest, which collects form fields, posts them and answers through a callback
 * while frames are stepped, and HttpPostHandler's certificate check. Posts go to a local collector
 * that keeps what it received and can be told to fail. The callback's pair is success with the
 * response text, or false with "nil" once the tries are used up. The certificate test needs no
 * server and passes raw bytes straight to the validator.
 */
using Client;
using Engine;
using Tools.Servers;

namespace Client.Tests.Platform;

public class FormPostTests
{
    [Fact]
    public void A_form_is_posted_once_with_the_last_value_of_each_field_in_first_set_order()
    {
        using var w = new PlatformWorld();
        using var collector = CollectorScope.Start();
        var post = HttpPostWebRequest.CreatePost();
        post.AddPOSTValue("b", "1");
        // The space, the & and = signs and the Chinese character would break or garble the form if
        // the value were not encoded.
        post.AddPOSTValue("a", "x y&z=中");
        // Setting b again replaces its value but keeps its place, so the form reads b=2 and then
        // a.
        post.AddPOSTValue("b", "2");
        var answers = new List<(bool, string)>();
        post.SendRequest(collector.S.BaseUrl + "dot", (ok, text) => answers.Add((ok, text)));
        Assert.True(w.F.Host.StepUntil(() => answers.Count > 0, 3000, 10));
        // These frames would expose a second post or a second callback after the first answer.
        w.F.Host.Step(1f / 30, 3);

        Assert.Equal([(true, "ok")], answers);
        var got = Assert.Single(collector.S.Posts);
        Assert.Equal(("/dot", "application/x-www-form-urlencoded"), (got.path, got.contentType));
        Assert.Equal([new("b", "2"), new("a", "x y&z=中")], got.Form());
        Assert.True(post.GameObject.HideFlags.HasFlag(HideFlags.DontSave)); // no bridge: hidden, never saved
    }

    [Fact]
    public void A_failing_post_is_tried_three_times_and_the_callback_hears_false_and_nil_once()
    {
        using var w = new PlatformWorld();
        using var collector = CollectorScope.Start();
        // The collector still records a request it answers with 503, which lets the tries be
        // counted below.
        collector.S.Status = 503;
        var post = HttpPostWebRequest.CreatePost();
        post.AddPOSTValue("k", "v");
        var answers = new List<(bool, string)>();
        post.SendRequest(collector.S.BaseUrl + "dot", (ok, text) => answers.Add((ok, text)));
        Assert.True(w.F.Host.StepUntil(() => answers.Count > 0, 3000, 10));
        w.F.Host.Step(1f / 30, 5);

        Assert.Equal([(false, "nil")], answers);
        Assert.Equal(3, collector.S.Posts.Count);
        Assert.Equal(3, post._count);
        // Each failed try writes its own log line, though the callback hears of the failure once.
        Assert.Equal(3, w.Lines().Count(l => l.StartsWith("url : " + collector.S.BaseUrl + "dot, error info : ")));
    }

    [Fact]
    public void A_post_under_the_bridge_object_and_a_url_that_is_no_web_address_fails_cleanly()
    {
        using var w = new PlatformWorld();
        var bridge = w.Bridge(RuntimePlatform.IPhonePlayer);
        var post = HttpPostWebRequest.CreatePost();
        // With a bridge alive the post becomes its child; without one it is a hidden object of its
        // own.
        Assert.Same(bridge.Transform, post.Transform.Parent);
        var answers = new List<(bool, string)>();
        // A bare path has no host to send to; it must end in the usual failed answer, not in an
        // exception.
        post.SendRequest("/etc/passwd", (ok, text) => answers.Add((ok, text)));
        Assert.True(w.F.Host.StepUntil(() => answers.Count > 0, 300, 5));
        Assert.Equal([(false, "nil")], answers);
        post.Destroy();
        Assert.False(post.IsAlive);
    }
}

public class CertificateTests
{
    [Fact]
    public void Only_certificates_the_platform_trusts_are_accepted()
    {
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", key,
            System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
        // Its dates are valid, so only the missing chain of trust can make it fail; the second
        // certificate is out of date as well.
        using var selfSigned = request.CreateSelfSigned(DateTimeOffset.Now.AddDays(-1), DateTimeOffset.Now.AddDays(1));
        using var expired = request.CreateSelfSigned(DateTimeOffset.Now.AddDays(-10), DateTimeOffset.Now.AddDays(-5));
        Assert.False(HttpPostHandler.ValidateCertificate(selfSigned.RawData));          // no chain of trust
        // A matching host name must not make up for the missing trust.
        Assert.False(HttpPostHandler.ValidateCertificate(selfSigned.RawData, "127.0.0.1"));
        Assert.False(HttpPostHandler.ValidateCertificate(expired.RawData));
        // Bytes that are no certificate, and no bytes at all, must give false and not throw.
        Assert.False(HttpPostHandler.ValidateCertificate([1, 2, 3]));
        Assert.False(HttpPostHandler.ValidateCertificate([]));

        // a root the system trusts passes
        var bundle = new System.Security.Cryptography.X509Certificates.X509Certificate2Collection();
        bundle.ImportFromPemFile("/etc/ssl/certs/ca-certificates.crt");
        // Roots that expire within 30 days are passed over, so the check does not hang on one
        // about to lapse. The bundle path exists on Linux systems that keep their trusted roots
        // there.
        var root = bundle.First(c => c.NotBefore < DateTime.Now && c.NotAfter > DateTime.Now.AddDays(30));
        Assert.True(HttpPostHandler.ValidateCertificate(root.RawData));
    }
}
