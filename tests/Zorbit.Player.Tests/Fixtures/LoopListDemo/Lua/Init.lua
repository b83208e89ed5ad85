Zorbit.Log.Info("Init")
