using System.Numerics;

namespace Orvex.Ads.Pangle;

/// <summary>An ad request of the Pangle ads SDK: which slot, what sizes it accepts, and the reward it names. Made with <see cref="Builder"/>.</summary>
public sealed class AdSlot
{
    AdSlot(Builder builder)
    {
        CodeId = builder.CodeIdValue;
        ImageAcceptedSize = builder.ImageSize;
        ExpressViewAcceptedSize = builder.ExpressSize;
        RewardName = builder.RewardNameValue;
        RewardAmount = builder.RewardAmountValue;
        UserId = builder.UserIdValue;
        Orientation = builder.OrientationValue;
        MediaExtra = builder.MediaExtraValue;
        AdCount = builder.AdCountValue;
    }

    /// <summary>The slot id the ad network knows the placement by.</summary>
    public string CodeId { get; }

    /// <summary>The image size (pixels) the placement accepts.</summary>
    public Vector2 ImageAcceptedSize { get; }

    /// <summary>The size of a template-rendered (express) view, or null for a plain ad.</summary>
    public Vector2? ExpressViewAcceptedSize { get; }

    /// <summary>The name of the reward a rewarded video grants.</summary>
    public string RewardName { get; }

    /// <summary>How much of the reward a rewarded video grants.</summary>
    public int RewardAmount { get; }

    /// <summary>The app's id of its user, passed on to the ad network.</summary>
    public string UserId { get; }

    /// <summary>The screen orientation the ad is made for.</summary>
    public AdOrientation Orientation { get; }

    /// <summary>Extra text handed through to the reward verification.</summary>
    public string MediaExtra { get; }

    /// <summary>How many ads one express load asks for, 1 to 3.</summary>
    public int AdCount { get; }

    /// <summary>Builds an <see cref="AdSlot"/>; every setter returns the builder.</summary>
    public sealed class Builder
    {
        internal string CodeIdValue { get; private set; } = "";

        internal Vector2 ImageSize { get; private set; }

        internal Vector2? ExpressSize { get; private set; }

        internal string RewardNameValue { get; private set; } = "";

        internal int RewardAmountValue { get; private set; }

        internal string UserIdValue { get; private set; } = "";

        internal AdOrientation OrientationValue { get; private set; }

        internal string MediaExtraValue { get; private set; } = "";

        internal int AdCountValue { get; private set; } = 1;

        /// <summary>Sets the slot id.</summary>
        public Builder SetCodeId(string codeId)
        {
            CodeIdValue = codeId ?? throw new ArgumentNullException(nameof(codeId));
            return this;
        }

        /// <summary>Sets the accepted image size in pixels.</summary>
        public Builder SetImageAcceptedSize(int width, int height)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
            ImageSize = new Vector2(width, height);
            return this;
        }

        /// <summary>Asks for a template-rendered (express) ad of this size.</summary>
        public Builder SetExpressViewAcceptedSize(float width, float height)
        {
            if (!(width > 0) || !(height > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(width), (width, height), "An express view needs a size above 0 both ways.");
            }
            ExpressSize = new Vector2(width, height);
            return this;
        }

        /// <summary>Sets the reward's name.</summary>
        public Builder SetRewardName(string rewardName)
        {
            RewardNameValue = rewardName ?? throw new ArgumentNullException(nameof(rewardName));
            return this;
        }

        /// <summary>Sets the reward's amount.</summary>
        public Builder SetRewardAmount(int rewardAmount)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(rewardAmount);
            RewardAmountValue = rewardAmount;
            return this;
        }

        /// <summary>Sets the user id.</summary>
        public Builder SetUserID(string userId)
        {
            UserIdValue = userId ?? throw new ArgumentNullException(nameof(userId));
            return this;
        }

        /// <summary>Sets the orientation.</summary>
        public Builder SetOrientation(AdOrientation orientation)
        {
            if (!Enum.IsDefined(orientation))
            {
                throw new ArgumentOutOfRangeException(nameof(orientation), orientation, "The orientation is 0 (vertical) or 1 (horizontal).");
            }
            OrientationValue = orientation;
            return this;
        }

        /// <summary>Sets the media extra text.</summary>
        public Builder SetMediaExtra(string mediaExtra)
        {
            MediaExtraValue = mediaExtra ?? throw new ArgumentNullException(nameof(mediaExtra));
            return this;
        }

        /// <summary>Sets how many ads one express load asks for (1 to 3).</summary>
        public Builder SetAdCount(int adCount)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(adCount, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(adCount, 3);
            AdCountValue = adCount;
            return this;
        }

        /// <summary>The request; it needs a slot id.</summary>
        /// <exception cref="InvalidOperationException">No slot id was set.</exception>
        public AdSlot Build() => CodeIdValue.Length == 0
            ? throw new InvalidOperationException("An ad request needs a slot id (SetCodeId).")
            : new AdSlot(this);
    }
}
