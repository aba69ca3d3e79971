using System.Collections;
using System.Globalization;
using System.Text;

namespace Client;

/// <summary>Text-measuring and small widget helpers for the scripts.</summary>
public static class GameFun
{
    /// <summary>
    /// Fits s into at most two lines of the node's width: a character that does not fit on the first
    /// line starts the second; one that does not fit on the second ends the text with "..." in place
    /// of the last 4 characters (fewer when fewer were placed).
    /// </summary>
    public static void SetTitleText(string s, Node textTrans)
    {
        var text = textTrans.Owner.GetComponent<UIText>();
        if (text == null) return;
        float width = ((UINode)textTrans).Width;
        var font = text.Font;
        var result = new StringBuilder();
        int line = 1;
        float sum = 0;
        for (int i = 0; i < s.Length;)
        {
            float advance = font?.Advance(s[i], text.FontSize) ?? 0;
            if (width - 1 > sum + advance)
            {
                result.Append(s[i]);
                sum += advance;
                i++;
                continue;
            }
            if (line == 1)
            {
                line = 2;
                result.Append('\n');
                sum = 0;
                continue;
            }
            result.Length -= Math.Min(4, result.Length);
            result.Append("...");
            break;
        }
        text.Text = result.ToString();
    }

    /// <summary>The sum of the character advances of s in the widget's font and size.</summary>
    public static float GetWidth(string s, Node textTrans)
    {
        var text = textTrans.Owner.GetComponent<UIText>();
        var font = text?.Font;
        if (font == null) return 0;
        float sum = 0;
        foreach (char c in s) sum += font.Advance(c, text!.FontSize);
        return sum;
    }

    /// <summary>A countdown: each second time decreases by 1 and the widget shows it, down to 0.</summary>
    public static IEnumerator UpdateTime(UIText text1, int time)
    {
        while (time > 0)
        {
            yield return new WaitSeconds(1);
            time--;
            text1.Text = time.ToString(CultureInfo.InvariantCulture);
        }
    }

    public static void SetScaleOne(Node t) => t.LocalScale = System.Numerics.Vector3.One;

    public static float GetScreenHeight() => EngineLoop.Current.Device.ScreenHeight;

    public static void GetFillAmount(Node transform, float f)
    {
        var image = transform.Owner.GetComponent<UIImage>();
        if (image != null) image.FillAmount = f;
    }

    public static void GetTransform(Node parent, int index) { }
}
