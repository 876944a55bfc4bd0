// Goes through the game server's messages with the reference Socket.IO client, and fails on the first surprise.
// Arguments: the server's address, an expired token, and the text of problem 7 in ts/kyu/20.
import assert from "node:assert/strict";
import crypto from "node:crypto";
import { io } from "socket.io-client";

const [address, expiredToken, sgf] = process.argv.slice(2);
// A failure thrown in the timer is uncaught and ends the process with an error. Without unref, the
// timer would keep a finished run waiting.
setTimeout(() => assert.fail("The server stopped answering."), 90_000).unref();

/**
 * An event that fires before this call is lost, so it has to be called before control returns to
 * the event loop.
 */
const next = (emitter, event) => new Promise((resolve) => emitter.once(event, resolve));
/**
 * With forceNew each call opens its own connection instead of sharing one for the same address,
 * and a refused connection isn't tried again.
 */
const connect = (auth) => io(address, { transports: ["websocket"], reconnection: false, forceNew: true, auth });

async function logIn() {
  const body = JSON.stringify({ deviceId: "peer", dev: "linux", model: "node", version: "2.0.4", locale: "en" });
  return (await fetch(new URL("/auth/login", address), { method: "POST", body })).json();
}

const login = await logIn();
assert.deepEqual([login.isNewUser, (await logIn()).isNewUser], [true, false]);

// The third token is a real one with its device name changed, so it is refused only if the server
// notices the change.
for (const [accessToken, word] of [
  [undefined, "NO_TOKEN"],
  ["nonsense", "INVALID_TOKEN"],
  [login.accessToken.replace("peer", "old"), "INVALID_TOKEN"],
  [expiredToken, "TOKEN_EXPIRED"],
]) {
  const refused = connect({ accessToken });
  assert.equal((await next(refused, "connect_error")).message, word);
  refused.close();
}

const socket = connect({ accessToken: login.accessToken, version: "2.0.4", dev: "linux" });
const { user, config } = await next(socket, "socket:connection_completed");
assert.deepEqual([user.deviceId, user.model, user.gold, user.rewardAd.cnt], ["peer", "node", 10000, [0, 0]]);
assert.deepEqual([config.goldForAd, config.goldForVariation, config.adc.limitCntDay], [400, -1, [50, 50]]);

// The server pings again only after a pong.
for (let beat = 0; beat < 3; beat++) await next(socket.io, "ping");

/**
 * Listening after the emit is early enough, as no answer can be handled until this function
 * returns. Answers are matched by name alone, so requests of one name must not overlap.
 */
function send(name, text) {
  socket.emit(`message:${name}_request`, text);
  return next(socket, `message:${name}_response`);
}

async function ask(name, fields) {
  const id = crypto.randomUUID();
  const { transactionId, result, ...answer } = await send(name, JSON.stringify({ transactionId: id, ...fields }));
  assert.deepEqual([name, transactionId, result.code], [name, id, 200]);
  return answer;
}

/**
 * The data is a 16-byte IV, the ciphertext and a 32-byte HMAC over both. The key's first half
 * decrypts and its second half authenticates. A text of 100 bytes is padded to 112 and gives 160
 * bytes in all.
 */
function decrypt({ sgfEnc, sgfKey }) {
  const [data, key] = [sgfEnc, sgfKey].map((text) => Buffer.from(text, "base64"));
  assert.equal(key.length, 64);
  const tag = crypto.createHmac("sha256", key.subarray(32)).update(data.subarray(0, -32)).digest();
  assert.deepEqual(data.subarray(-32), tag);
  const cipher = crypto.createDecipheriv("aes-256-cbc", key.subarray(0, 32), data.subarray(0, 16));
  return Buffer.concat([cipher.update(data.subarray(16, -32)), cipher.final()]).toString();
}

const rank = { genre: "ts", rankUnit: "kyu", rankValue: 20 };
const progress = { ...rank, star1Count: 0, star2Count: 1, star3Count: 0, lastProblemId: 7 };
// The order matters, because later answers show what earlier requests stored: the progress update
// has to precede the progress query. The comparison is strict, so an extra field fails too. Gold
// goes from 10000 to 9890 here, and the purchase below brings it to 10290.
for (const [name, request, expected] of [
  ["tsumego_get_play_mode", {}, { pickMethod: 0 }],
  ["tsumego_get_rank_definition", {}, { definitions: [{ ...rank, totalCount: 1, level: 1 }] }],
  ["tsumego_get_problem_list", rank, { problemIds: [7] }],
  ["tsumego_submit_answer", { ...rank, problemId: 7, starCount: 1, prevStarCount: -1 }, {}],
  ["tsumego_update_rank_progress", { ...rank, starCount: 2, lastProblemId: 7 }, progress],
  ["tsumego_get_rank_progress", {}, { progresses: [{ ...progress, star0Count: 0 }] }],
  ["tsumego_report_problem", { ...rank, problemId: 7, category: "report_problem_etc" }, {}],
  ["auth_provider_sign_in", { provider: "googlePlay", providerUserId: "g1" }, {}],
  ["consume_gold", { tradeCmd: "CG_EG", consumeGold: 110 }, { gold: 9890 }],
]) {
  assert.deepEqual(await ask(name, request), expected);
}

assert.equal((await ask("tsumego_get_solved_problem_list", { ...rank, starCount: -1 })).problemIdStars[0][0], 7);

const problem = await ask("tsumego_get_problem", { problemId: 7 });
assert.deepEqual([decrypt(problem), problem.sgf], [sgf, ""]);
// Asking again for the same problem must give a new key.
assert.notEqual((await ask("tsumego_get_problem", { problemId: 7 })).sgfKey, problem.sgfKey);

const trade = await send("purchase", JSON.stringify({ tradeCmd: "AG_AD", amountGold: 400 }));
assert.deepEqual([trade.tradeCmd, trade.result.code, trade.gold], ["AG_AD", 200, 10290]);

/**
 * The message is two JSON texts joined by a caret. Go coordinates skip the letter I, so nine
 * columns run from A to J, and a pass would fail the match.
 */
const move = await send("katago", '{"gameLevel":6}^{"id":"m1","moves":[],"boardXSize":9,"boardYSize":9}');
assert.equal(move.id, "m1");
assert.match(move.moveInfos[0].move, /^[A-J][1-9]$/);

socket.close();
