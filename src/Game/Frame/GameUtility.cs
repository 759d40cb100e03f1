using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Arena.Engine.Storage;

namespace Arena.Game.Frame;

/// <summary>
/// Texts the game recognises colliders, animation events and animation names by, and a toolbox of
/// small maths and text functions. Sheet rows are made here too (see the sheet part of this class).
/// </summary>
public static partial class GameUtility
{
    public const string WALL_TAG = "Wall";
    public const string ENEMY_TAG = "Enemy";
    public const string PLAYER_TAG = "Player";
    public const string ATTACK_TRACKING = "attack_tracking";
    public const string START_TRACKING = "start";
    public const string CANCEL_TRACKING = "cancel_tracking";
    public const string FACE_STATE_FIGHT = "fight";
    public const string FACE_STATE_UP = "_up";
    public const string FACE_STATE_NORMAL = "normal";
    const string zerozero = "00";
    const string zero = "0";

    /// <summary>Settings key of the per-installation identifier behind <see cref="generateDeviceUniqueIdentifier"/>.</summary>
    public const string DEVICE_ID_KEY = "DeviceId";

    static readonly (int Value, string Symbol)[] RomanDigits =
    [
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"),
        (50, "L"), (40, "XL"), (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
    ];

    /// <summary>v when v &gt; 0, else −v, so −0 gives +0.</summary>
    public static float Abs(float v) => v > 0 ? v : -v;

    public static double Abs(double v) => v > 0 ? v : -v;

    /// <summary>The most negative value wraps to itself, as integer negation does.</summary>
    public static int Abs(int v) => v < 0 ? unchecked(-v) : v;

    public static float Max(float a, float b) => a > b ? a : b;

    public static int Max(int a, int b) => a > b ? a : b;

    /// <summary>
    /// The remainder brought into 0 … m − 1 for a positive modulus. A modulus of 0 returns x;
    /// −1 gives 0 for every x (plain % would overflow on the most negative x).
    /// </summary>
    public static int Mod(int x, int m)
    {
        if (m == 0) return x;
        int r = m == -1 ? 0 : x % m;
        return r < 0 ? unchecked(r + m) : r;
    }

    /// <summary>
    /// A uniform integer in [min, max) other than <paramref name="except"/>. An except below min
    /// shifts every draw up by one; one above max − 1 changes nothing. A range with at most one
    /// value has nothing to choose from and gives min.
    /// </summary>
    public static int randomIntExcept(int min, int max, int except)
    {
        if ((long)max - min <= 1) return min;
        int v = Random.Range(min, max - 1);
        return v >= except ? v + 1 : v;
    }

    /// <summary>Point of the quadratic Bézier curve from a through control point b to o; t is not clamped.</summary>
    public static Vector3 CalculatePoint(float t, Vector3 a, Vector3 b, Vector3 o)
    {
        float u = 1 - t;
        return u * u * a + 2 * u * t * b + t * t * o;
    }

    /// <summary>Roman numeral of 1 … 3999; 0 gives the empty text, anything else "?".</summary>
    public static string ToRoman(int number)
    {
        if (number < 0 || number > 3999) return "?";
        var text = new StringBuilder();
        foreach (var (value, symbol) in RomanDigits)
        {
            while (number >= value)
            {
                text.Append(symbol);
                number -= value;
            }
        }
        return text.ToString();
    }

    /// <summary>The level padded to at least three digits (7 gives 007); longer levels are not cut.</summary>
    public static string GetLevel(int level)
    {
        string digits = level.ToString(CultureInfo.InvariantCulture);
        if (level <= 9) return zerozero + digits;
        if (level <= 99) return zero + digits;
        return digits;
    }

    public static string ToEnglish(this string source) => source;

    /// <summary>
    /// Vietnamese letters to Telex-style letters: marks become their typing keys (ấ gives aaS,
    /// Đường gives DuWoWFng). The result has the length of the decomposed text.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException">The text begins with a lone circumflex (U+0302).</exception>
    public static char[] UTF8NKD(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        char[] units = input.Replace('đ', 'd').Replace('Đ', 'D').Normalize(NormalizationForm.FormD).ToCharArray();
        for (int i = 0; i < units.Length; i++)
        {
            switch (units[i])
            {
                case '\u0300': units[i] = 'F'; break;
                case '\u0301': units[i] = 'S'; break;
                case '\u0302':
                    // The circumflex doubles whatever stands before it by now, so after a dot below it copies the "J".
                    if (i == 0) throw new IndexOutOfRangeException("The text starts with a lone circumflex mark: there is no letter before it to double.");
                    units[i] = units[i - 1];
                    break;
                case '\u0303': units[i] = 'X'; break;
                case '\u0306': units[i] = 'W'; break;
                case '\u0309': units[i] = 'R'; break;
                case '\u031B': units[i] = 'W'; break;
                case '\u0323': units[i] = 'J'; break;
            }
        }
        return units;
    }

    public static char[] DecodeFromUtf8(string utf8) => UTF8NKD(utf8);

    /// <summary>Lowercase hexadecimal MD5 of the text's UTF-8 bytes; the empty text gives the empty text.</summary>
    public static string getMd5Hash(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length == 0) return "";
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));
    }

    /// <summary>
    /// An identifier of this installation: a random value made on first use and kept in the settings
    /// store, returned as its MD5 text (32 lowercase hex digits). No hardware or telephony identity is
    /// read, so <paramref name="oldBehavior"/> no longer changes anything.
    /// </summary>
    public static string generateDeviceUniqueIdentifier(bool oldBehavior)
    {
        string id = PlayerPrefs.GetString(DEVICE_ID_KEY);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            PlayerPrefs.SetString(DEVICE_ID_KEY, id);
        }
        return getMd5Hash(id);
    }
}
