namespace Runtime.Core.Propagators.SGP4;

public static partial class SGP4utils
{
    /// <summary>Revolutions per day to radians per minute: 1440 / 2 pi.</summary>
    internal const double xpdotp = 229.1831180523293;
    /// <summary>xpdotp x 1440: rev/day^2 to rad/min^2.</summary>
    internal const double NdotScale = 330023.68999535416;
    /// <summary>xpdotp x 1440^2: rev/day^3 to rad/min^3.</summary>
    internal const double NddotScale = 475234113.59331;
    private const double deg2rad = 0.017453292519943295;

    private const string Line1Failure = "Error Reading TLE line 1: ";
    private const string Line2Failure = "Error Reading TLE line 2: ";

    /// <summary>
    /// Reads a three-line text (name line, element lines 1 and 2) into <paramref name="data"/> and
    /// initialises the model with the WGS-72 constants in improved mode. A text that is not three
    /// lines is refused and leaves the record as it was; an unreadable element line leaves the record's
    /// elements as they were and sets <c>error</c> 7 and <c>tleDataOk</c> false.
    /// </summary>
    /// <returns>
    /// True when the set was read, whatever the initialisation reported: its code stays in <c>error</c>.
    /// </returns>
    public static bool TLEtoSatData(string? tleData, ref SGP4SatData data)
    {
        if (string.IsNullOrWhiteSpace(tleData))
        {
            Log.Error("TLE text is empty: expected a name line and two element lines");
            return false;
        }

        string[] lines = tleData.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length != 3)
        {
            Log.Error("TLE text has " + lines.Length.ToString(CultureInfo.InvariantCulture)
                + " lines: expected a name line and two element lines");
            return false;
        }

        // Read into a copy, so an unreadable line 2 does not leave line 1's fields behind.
        SGP4SatData work = data;
        work.error = 0;
        if (!readLine1(lines[1], ref work) || !readLine2(lines[2], ref work))
        {
            data.error = work.error;
            data.tleDataOk = false;
            return false;
        }

        ConvertUnits(ref work);
        work.tleDataOk = true;
        data = work;

        SGP4unit.sgp4init(SGP4unit.Gravconsttype.wgs72, OPSMODE_IMPROVED, data.satnum, data.jdsatepoch - 2433281.5,
            data.bstar, data.ecco, data.argpo, data.inclo, data.mo, data.no, data.nodeo, ref data);
        return true;
    }

    /// <summary>
    /// Reads element line 1. An unreadable line (wrong start, short line, unreadable number) logs
    /// "Error Reading TLE line 1: " and the reason, sets <c>error</c> 7 and <c>tleDataOk</c> false and
    /// changes nothing else; an unreadable ephemeris type or element-set number is only noted.
    /// </summary>
    public static bool readLine1(string? line, ref SGP4SatData data)
    {
        if (line == null || !line.StartsWith("1 ", StringComparison.Ordinal))
            return LineFailure(ref data, Line1Failure, "TLE line 1 not valid first line");

        var fields = new FieldReader(line);
        int satnum = fields.Whole(2, 5, "catalogue number");
        int epochyr = fields.Whole(18, 2, "epoch year");
        double epochdays = fields.Number(20, 12, "epoch day");
        double ndot = fields.Number(33, 10, "first derivative of the mean motion");
        (double nddot, int nexp) = fields.SecondDerivative();
        double bstar = fields.Mantissa(53, "drag term");
        int ibexp = fields.Whole(59, 2, "drag term exponent");
        if (fields.failure != null)
            return LineFailure(ref data, Line1Failure, fields.failure);
        string? outside = EpochOutsideItsYear(epochyr, epochdays);
        if (outside != null)
            return LineFailure(ref data, Line1Failure, outside);

        // Unreadable ones read as 0, never as the value of an earlier set.
        var numbField = new FieldReader(line);
        int numb = numbField.Whole(62, 1, "ephemeris type");
        var elnumField = new FieldReader(line);
        long elnum = elnumField.Long(64, 4, "element-set number");
        string? ignorable = numbField.failure ?? elnumField.failure;
        if (ignorable != null)
        {
            Log.Info("Warning(ignorable): Error Reading numb or elnum from TLE line 1 sat#:"
                + satnum.ToString(CultureInfo.InvariantCulture) + " line1=" + line + "\n" + ignorable);
        }

        data.satnum = satnum;
        data.epochyr = epochyr;
        data.epochdays = epochdays;
        data.ndot = ndot;
        data.nddot = nddot;
        data.nexp = nexp;
        data.bstar = bstar;
        data.ibexp = ibexp;
        data.numb = numb;
        data.elnum = elnum;
        return true;
    }

    /// <summary>
    /// Reads element line 2 into the record (angles in degrees, mean motion in rev/day, as written).
    /// A catalogue number other than line 1's is noted and accepted; an unreadable revolution number
    /// gives <c>revnum</c> -1. Other failures log "Error Reading TLE line 2: " and the reason, set
    /// <c>error</c> 7 and <c>tleDataOk</c> false and change nothing else.
    /// </summary>
    public static bool readLine2(string? line, ref SGP4SatData data)
    {
        if (line == null || !line.StartsWith("2 ", StringComparison.Ordinal))
            return LineFailure(ref data, Line2Failure, "TLE line 2 not valid second line");

        var fields = new FieldReader(line);
        int satnum = fields.Whole(2, 5, "catalogue number");
        double inclo = fields.Number(8, 9, "inclination");
        double nodeo = fields.Number(17, 9, "right ascension of the node");
        double eccDigits = fields.Digits(26, 8, "eccentricity");
        double argpo = fields.Number(34, 9, "argument of perigee");
        double mo = fields.Number(43, 9, "mean anomaly");
        double no = fields.Number(52, 11, "mean motion");
        if (fields.failure != null)
            return LineFailure(ref data, Line2Failure, fields.failure);
        string? noOrbit = OrbitOutsideTheModel(inclo, eccDigits / 10000000.0, no);
        if (noOrbit != null)
            return LineFailure(ref data, Line2Failure, noOrbit);

        if (satnum != data.satnum)
            Log.Info("Warning TLE line 2 Sat Num doesn't match line1 for sat: " + data.satnum.ToString(CultureInfo.InvariantCulture));

        var optional = new FieldReader(line);
        long revnum = optional.Long(63, 5, "revolution number");
        if (optional.failure != null)
        {
            Log.Info("Warning: Error Reading revnum from TLE line 2 sat#:" + data.satnum.ToString(CultureInfo.InvariantCulture)
                + "\n" + optional.failure);
            revnum = -1;
        }

        data.inclo = inclo;
        data.nodeo = nodeo;
        data.ecco = eccDigits / 10000000.0;
        data.argpo = argpo;
        data.mo = mo;
        data.no = no;
        data.revnum = revnum;
        return true;
    }

    /// <summary>From the units of the set to the model's: radians, rad/min and Earth radii; and the epoch.</summary>
    private static void ConvertUnits(ref SGP4SatData data)
    {
        double tumin = SGP4unit.getgravconst(SGP4unit.Gravconsttype.wgs72).tumin;

        data.no /= xpdotp;
        data.nddot *= double.Pow(10.0, data.nexp);
        data.bstar *= double.Pow(10.0, data.ibexp);
        data.a = double.Pow(data.no * tumin, -2.0 / 3.0);
        data.ndot /= NdotScale;
        data.nddot /= NddotScale;
        data.inclo *= deg2rad;
        data.nodeo *= deg2rad;
        data.argpo *= deg2rad;
        data.mo *= deg2rad;
        data.alta = data.a * (1.0 + data.ecco) - 1.0;
        data.altp = data.a * (1.0 - data.ecco) - 1.0;

        // Two-digit years: 57 to 99 are 1957 to 1999, 00 to 56 are 2000 to 2056.
        data.year = data.epochyr < 57 ? data.epochyr + 2000 : data.epochyr + 1900;
        MDHMS d = Days2mdhms(data.year, data.epochdays);
        data.month = d.mon;
        data.day = d.day;
        data.jdsatepoch = JulianDate(data.year, d.mon, d.day, d.hr, d.minute, d.sec);
    }

    /// <summary>
    /// Why a set's epoch is no day of its year (1.0 is 1 January 0 h; leap years as the model counts
    /// them), or null.
    /// </summary>
    private static string? EpochOutsideItsYear(int epochyr, double epochdays)
    {
        if (epochyr < 0)
            return "epoch year " + epochyr.ToString(CultureInfo.InvariantCulture) + " is below 0";
        int year = epochyr < 57 ? epochyr + 2000 : epochyr + 1900;
        int days = year % 4 == 0 ? 366 : 365;
        if (epochdays >= 1 && epochdays < days + 1)
            return null;
        return string.Format(CultureInfo.InvariantCulture, "epoch day {0} is not a day of {1} (1 to below {2})", epochdays, year, days + 1);
    }

    /// <summary>
    /// Why the mean elements describe no orbit the model can propagate, or null: they would read as a
    /// set and put a NaN satellite into the simulation.
    /// </summary>
    private static string? OrbitOutsideTheModel(double inclDeg, double ecc, double revPerDay)
    {
        if (!(revPerDay > 0))
            return "mean motion " + revPerDay.ToString(CultureInfo.InvariantCulture) + " rev/day is not positive";
        if (!(ecc >= 0 && ecc < 1))
            return "eccentricity " + ecc.ToString(CultureInfo.InvariantCulture) + " is not in 0 to below 1";
        if (!(inclDeg >= 0 && inclDeg <= 180))
            return "inclination " + inclDeg.ToString(CultureInfo.InvariantCulture) + " deg is not in 0 to 180";
        return null;
    }

    private static bool LineFailure(ref SGP4SatData data, string prefix, string description)
    {
        Log.Info(prefix + description);
        data.tleDataOk = false;
        data.error = 7;
        return false;
    }

    /// <summary>
    /// Reads fixed-column fields of one line; the first field that cannot be read sets
    /// <see cref="failure"/>, and every field read after it gives 0.
    /// </summary>
    private struct FieldReader(string line)
    {
        public string? failure;

        public double Number(int start, int width, string name)
        {
            if (failure != null)
                return 0.0;
            if (line.Length < start + width)
            {
                failure = "line too short (" + line.Length.ToString(CultureInfo.InvariantCulture) + " characters) for the "
                    + name + " in columns " + start.ToString(CultureInfo.InvariantCulture) + " to "
                    + (start + width - 1).ToString(CultureInfo.InvariantCulture);
                return 0.0;
            }
            ReadOnlySpan<char> text = line.AsSpan(start, width);
            if (TryParseFloat(text, out double value))
                return value;
            failure = "'" + text.ToString() + "' is not a number (" + name + ")";
            return 0.0;
        }

        /// <summary>A whole-number field; a narrow column cannot overflow.</summary>
        public long Long(int start, int width, string name) => (long)Digits(start, width, name);

        public int Whole(int start, int width, string name) => (int)Digits(start, width, name);

        /// <summary>A mantissa with its sign and an implied point before five digits: "-11606" is -0.11606.</summary>
        public double Mantissa(int start, string name) => Digits(start, 6, name) / 100000.0;

        /// <summary>
        /// A field written without a point (whole numbers, and digits with an implied point): a point
        /// in it is a misplaced or shifted field, refused rather than truncated.
        /// </summary>
        public double Digits(int start, int width, string name)
        {
            if (failure == null && line.Length >= start + width && line.AsSpan(start, width).Contains('.'))
            {
                failure = "'" + line.Substring(start, width) + "' is not written without a point (" + name + ")";
                return 0.0;
            }
            return Number(start, width, name);
        }

        /// <summary>The second derivative's mantissa and exponent; eight blanks read as zero.</summary>
        public (double nddot, int nexp) SecondDerivative()
        {
            const int start = 44;
            if (failure == null && line.Length >= start + 8 && line.AsSpan(start, 8).IsWhiteSpace())
                return (0.0, 0);
            double nddot = Mantissa(start, "second derivative of the mean motion");
            int nexp = Whole(50, 2, "second derivative exponent");
            return (nddot, nexp);
        }
    }
}
