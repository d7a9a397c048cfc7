using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>One coin burst of a slain race monster: 4 to 7 coins spring out and hang until gathered into the treasure widget.</summary>
public class RaceMirrorFightCoinTips : Component
{
    public static readonly string[] Icons = ["assets_2", "assets_3", "assets_32"];

    public bool init;
    public TweenScale? tweenScale;
    public GameObject? uiObj;
    public readonly List<GameObject> uiCoinObjList = new();
    public readonly List<GameObject> uiCoinObjChildList = new();
    public int allCount;
    readonly List<CameraTween> running = new();

    static Random random => RaceCharacterUtil.random;

    public void StartTip()
    {
        if (init) return;
        uiObj = GameObject;
        tweenScale = GetComponent<TweenScale>() ?? AddComponent<TweenScale>();
        tweenScale.Enabled = false;
        init = true;
    }

    /// <summary>a × "assets_2", b × "assets_3", c × "assets_32" with a, b in {2, 3} and c in {0, 1}; the other coin nodes hidden.</summary>
    public void InitCoin()
    {
        int a = random.Next(2, 4), b = random.Next(2, 4), c = random.Next(0, 2);
        allCount = a + b + c;
        uiCoinObjList.Clear();
        uiCoinObjChildList.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var coin = Transform.GetChild(i).GameObject;
            if (i >= allCount) { coin.SetActive(false); continue; }
            coin.SetActive(true);
            var child = coin.Transform.ChildCount > 0 ? coin.Transform.GetChild(0).GameObject : coin;
            UIAtlasHelp.SetItemIcon(child.GetComponent<UISprite>(), Icons[i < a ? 0 : i < a + b ? 1 : 2]);
            uiCoinObjList.Add(coin);
            uiCoinObjChildList.Add(child);
        }
    }

    /// <summary>The burst at its interface point, then each coin springs out from below it.</summary>
    public void Go(Vector3 interfacePoint)
    {
        Transform.Position = interfacePoint;
        Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, -(UIScreen.height / 8), 0);
        StopCoins();
        for (int i = 0; i < uiCoinObjList.Count; i++)
        {
            var coin = uiCoinObjList[i].Transform;
            var sprite = uiCoinObjChildList[i].Transform;
            float r1 = (float)(random.NextDouble() * 6 - 3), r2 = (float)(random.NextDouble() * 2 - 1);
            coin.LocalPosition = sprite.LocalPosition = new Vector3(0, -80, 0);
            sprite.LocalEulerAngles = Vector3.Zero;
            var spriteFrom = sprite.LocalPosition;
            var spriteTo = new Vector3(100 * r1, 80 * r2, 0);
            Run(0f, 0.8f, 1, k => { sprite.LocalEulerAngles = new Vector3(0, 0, -360f * k); sprite.LocalPosition = Vector3.Lerp(spriteFrom, spriteTo, k); });
            var coinFrom = coin.LocalPosition;
            var coinTo = new Vector3(0, 150, 0);
            Run(0f, 1f, 1, k => coin.LocalPosition = Vector3.Lerp(coinFrom, coinTo, FlashOut(k, 4f, 1f)));
        }
    }

    /// <summary>Flies to the treasure widget while shrinking away, then goes back to the pool.</summary>
    public void Step1(Vector3 treasureLocalPos)
    {
        var from = Transform.LocalPosition;
        tweenScale!.from = Vector3.One;
        tweenScale.to = Vector3.Zero;
        tweenScale.method = UITweener.Method.EaseOut;
        tweenScale.delay = 0f;
        tweenScale.duration = 1f;
        tweenScale.onFinished.Clear();
        tweenScale.ResetToBeginning();
        tweenScale.Enabled = true;
        tweenScale.PlayForward();
        Run(0f, 1f, (int)Ease.OutQuart, k => Transform.LocalPosition = Vector3.Lerp(from, treasureLocalPos, k)).onComplete = () =>
        {
            StopCoins();
            RaceMirrorFightDamageTipsManager.ins.RecoverCoinTip(GameObject, 0);
        };
    }

    CameraTween Run(float from, float duration, int ease, Action<float> set)
    {
        var t = CameraTween.To(from, 1f, duration, k => { if (IsAlive) set(k); }, ease);
        running.Add(t);
        return t;
    }

    public void StopCoins()
    {
        foreach (var t in running) t.Kill();
        running.Clear();
        if (tweenScale != null) tweenScale.Enabled = false;
    }

    /// <summary>
    /// A flashing ease-out: the value swings between the target and a level that closes in on it, <paramref name="overshoot"/>
    /// swings over the whole time; <paramref name="period"/> shapes how fast the swings settle. 0 at the start, 1 at the end.
    /// </summary>
    public static float FlashOut(float t, float overshoot, float period)
    {
        t = Math.Clamp(t, 0f, 1f);
        float n = MathF.Max(1f, overshoot), s = t * n;
        int step = Math.Min((int)s, (int)n - 1);
        float f = s - step;
        float tri = step % 2 == 0 ? f : 1f - f;
        return 1f - (1f - tri) * MathF.Pow(1f - t, MathF.Max(0.01f, period));
    }

    protected override void OnDestroy() => StopCoins();
}
