-- A yes-or-no question in the confirmation window, with the answer handed to the asker. Without an asker the
-- window asks whether to quit, as the back key over the menu does.
local Ask = {}

local pending

function Ask.question(text, answer)
  pending = answer
  Zorbit.UI.UIModule.Instance:OpenWindow("Confirm", { text })
end

-- The answer waiting for the open question, taken once; nil when the question was the quit question.
function Ask.take()
  local answer = pending
  pending = nil
  return answer
end

return Ask
